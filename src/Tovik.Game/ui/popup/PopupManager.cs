using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Creates the popup canvas and the shared popups at start-up and hands them out. There is one
/// of each shared popup; the accessors restore its defaults first, so every caller starts clean.
/// </summary>
public class PopupManager : Component
{
    private SceneObject? _canvas;
    private PopupInfo? _info;
    private PopupSelection? _selection;
    private PopupNotification? _notification;
    private PopupConflict? _conflict;
    private PopupConfirmBuy? _confirmbuy;
    private PopupConsent? _consent;

    /// <summary>The one-button message, with its defaults restored.</summary>
    public PopupInfo Info => Require(_info, "PopupInfo").SetDefault();

    /// <summary>The yes/no question, with its defaults restored.</summary>
    public PopupSelection Selection => Require(_selection, "PopupSelection").SetDefault();

    /// <summary>The reward message, with its defaults restored.</summary>
    public PopupNotification Notification => Require(_notification, "PopupNotification").SetDefault();

    /// <summary>The coin-balance choice, with its defaults restored.</summary>
    public PopupConflict Conflict => Require(_conflict, "PopupConflict").SetDefault();

    /// <summary>The purchase confirmation, with its defaults restored.</summary>
    public PopupConfirmBuy ConfirmBuy => Require(_confirmbuy, "PopupConfirmBuy").SetDefault();

    /// <summary>The consent question, with its defaults restored.</summary>
    public PopupConsent Consent => Require(_consent, "PopupConsent").SetDefault();

    /// <summary>The canvas the shared popups live on.</summary>
    public SceneObject? Canvas => _canvas;

    /// <summary>The cross-promotion popup.</summary>
    public PopupAdsPromotion AdsPromotion { get; private set; } = null!;

    /// <summary>The question that asks the player to rate the game.</summary>
    public PopupRate Rate { get; private set; } = null!;

    /// <summary>The privacy policy as a popup.</summary>
    public PopupPolicy Policy { get; private set; } = null!;

    /// <summary>Creates the canvas and then the shared popups under it, one after another; later popups draw above earlier ones.</summary>
    public async Task LoadAssetAsync(AddressableManager addressable)
    {
        _canvas = await addressable.InstantiateAsync("PopupCanvas", Transform);
        _info = await Create<PopupInfo>(addressable, "PopupInfo");
        _selection = await Create<PopupSelection>(addressable, "PopupSelection");
        _notification = await Create<PopupNotification>(addressable, "PopupNotification");
        _conflict = await Create<PopupConflict>(addressable, "PopupConflict");
        _confirmbuy = await Create<PopupConfirmBuy>(addressable, "PopupConfirmBuy");
        _consent = await Create<PopupConsent>(addressable, "PopupConsent");
        AdsPromotion = await Create<PopupAdsPromotion>(addressable, "PopupAdsPromotion");
        AdsPromotion.SetAdsData(await addressable.LoadAssetAsync<AdsPromotionData>(AdsPromotionData.Key)
            ?? throw new InvalidDataException("The promoted games could not be loaded."));
        Rate = await Create<PopupRate>(addressable, "PopupRate");
        Policy = await Create<PopupPolicy>(addressable, "PopupPolicy");
    }

    private async Task<T> Create<T>(AddressableManager addressable, string key)
        where T : PopupBase
    {
        var instance = await addressable.InstantiateAsync(key, _canvas!.Transform);
        return instance.GetComponent<T>()
            ?? throw new InvalidOperationException($"The template '{key}' carries no {typeof(T).Name}.");
    }

    private static T Require<T>(T? popup, string key)
        where T : PopupBase =>
        popup ?? throw new InvalidOperationException($"The popup '{key}' is asked for before the popups are loaded.");
}
