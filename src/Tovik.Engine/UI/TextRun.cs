namespace Tovik.Engine.UI;

/// <summary>A piece of text in one colour; a null colour means the text component's own.</summary>
public readonly record struct TextRun(string Text, Color? Color, string? Link = null);
