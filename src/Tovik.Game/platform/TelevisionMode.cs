namespace Tovik;

/// <summary>
/// Whether the device is a television driven by a remote control. A desktop has no such mode of its
/// own, so the host sets it from its settings (a setting or a command-line flag) before the game starts.
/// </summary>
public static class TelevisionMode
{
    static TelevisionMode() => GameStatics.Register(() => Enabled = false);

    public static bool Enabled { get; set; }
}
