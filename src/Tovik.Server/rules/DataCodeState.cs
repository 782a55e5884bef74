namespace Tovik.Server.Rules;

/// <summary>What a data-page code is worth now.</summary>
public enum DataCodeState
{
    Live,
    Expired,
    Used,
    Unknown,
}
