namespace Tovik.Desktop;

/// <summary>One command-line option: its name, the setting key it writes, and whether it takes a value.</summary>
/// <param name="Name">As typed, with its dashes ("--window").</param>
/// <param name="Key">The setting it sets ("WINDOW"); the same key can come from appsettings.json or TOVIK_ variables.</param>
/// <param name="Value">The value's placeholder in the help ("WIDTHxHEIGHT"), or null for a flag, which sets "true".</param>
/// <param name="Help">One line for --help.</param>
public sealed record CommandLineOption(string Name, string Key, string? Value, string Help)
{
    public bool IsFlag => Value is null;
}
