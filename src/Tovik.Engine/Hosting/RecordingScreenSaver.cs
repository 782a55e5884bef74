namespace Tovik.Engine.Hosting;

/// <summary>Stands in for the display without a desktop: remembers whether it is held awake.</summary>
public sealed class RecordingScreenSaver : IScreenSaver
{
    public bool IsInhibited { get; private set; }

    /// <summary>How many times the hold was taken or given back.</summary>
    public int Changes { get; private set; }

    public void SetInhibited(bool inhibited)
    {
        IsInhibited = inhibited;
        Changes++;
    }
}
