namespace Tovik.Engine.Animation;

/// <summary>The kinds of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Trigger = 0,
    Integer = 1,
}
