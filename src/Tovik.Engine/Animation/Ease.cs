namespace Tovik.Engine.Animation;

/// <summary>The curves a tween can follow from its start to its end.</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1,
    OutQuad = 2,
    InOutQuad = 3,
    OutBack = 4,
}
