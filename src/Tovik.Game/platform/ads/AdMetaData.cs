namespace Tovik;

/// <summary>A category of key/value facts handed to the ad network, such as the player's consent under "gdpr" and "privacy".</summary>
public sealed class AdMetaData(string category)
{
    private readonly Dictionary<string, string> _values = [];

    public string Category { get; } = category;

    public IReadOnlyDictionary<string, string> Values => _values;

    public void Set(string key, string value) => _values[key] = value;
}
