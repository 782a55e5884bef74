namespace Tovik.Engine;

/// <summary>A setting whose value cannot be read; the message names the setting, where it came from and what was wrong.</summary>
public sealed class SettingException : Exception
{
    public SettingException(string message)
        : base(message)
    {
    }
}
