namespace Tovik.Engine.UI;

/// <summary>A piece of one line drawn in one colour; <see cref="X"/> is its offset from the line's start.</summary>
public readonly record struct TextSegment(string Text, Color? Color, float X, float Width, string? Link = null);
