namespace Tovik.Engine.Audio;

/// <summary>One voice started on the recording device.</summary>
public readonly record struct PlayRecord(string Clip, float Volume, bool Loop);
