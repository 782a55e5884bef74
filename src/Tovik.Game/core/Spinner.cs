using Tovik.Engine;

namespace Tovik;

/// <summary>Turns its object steadily in real time, so a loading indicator keeps moving while the game is paused.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float Speed = -270f;

    protected override void Update() => Transform.LocalRotation = (Transform.LocalRotation + (Speed * Time.UnscaledDeltaTime)) % 360f;
}
