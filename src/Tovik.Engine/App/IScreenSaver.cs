namespace Tovik.Engine;

/// <summary>Keeps the display from blanking or starting its screen saver; supplied by the host.</summary>
public interface IScreenSaver
{
    /// <summary>True holds the display awake until the next call with false.</summary>
    void SetInhibited(bool inhibited);
}
