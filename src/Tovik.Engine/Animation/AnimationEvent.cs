namespace Tovik.Engine.Animation;

/// <summary>A named mark at a time of a clip; the animator raises it when playback passes that time.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Name">What the receivers switch on, for example "Sync".</param>
/// <param name="Argument">An optional text handed to the receivers.</param>
public readonly record struct AnimationEvent(float Time, string Name, string? Argument = null);
