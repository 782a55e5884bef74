namespace Tovik;

/// <summary>One promoted game: its name, store package, whether it runs on a television, and its promotional picture.</summary>
public struct GameAdsData
{
    public string GameName;
    public string IdentifierGame;
    public bool SupportAndroidTV;
    public string Picture;
}
