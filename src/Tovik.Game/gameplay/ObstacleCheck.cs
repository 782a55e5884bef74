using Tovik.Engine;
using Tovik.Engine.Physics;

namespace Tovik;

/// <summary>An end-of-flight area: an obstacle that reaches it no longer counts as flying.</summary>
public sealed class ObstacleCheck : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<ObstacleThrow>() is { } obstacle)
        {
            obstacle.StillFly = false;
        }
    }
}
