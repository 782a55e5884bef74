namespace Tovik;

/// <summary>Settings of this device; kept locally, never sent to the server.</summary>
public class DeviceData
{
    /// <summary>Master volume, 0 to 1.</summary>
    public float BGM;

    /// <summary>Effects volume; kept for the stored format, not read.</summary>
    public float SFX;

    public SystemLanguage Language;

    /// <summary>Login token last issued by the game server.</summary>
    public string ServerToken = null!;

    /// <summary>The player's data-collection consent; null until asked.</summary>
    public bool? IsConsentData;

    /// <summary>Whether cross-promotion may be shown; null until decided.</summary>
    public bool? IsShowAdsPromotion;

    public void SetDefault()
    {
        BGM = 1f;
        SFX = 1f;
        Language = SystemLanguage.English;
        ServerToken = "";
        IsConsentData = null;
        IsShowAdsPromotion = null;
    }
}
