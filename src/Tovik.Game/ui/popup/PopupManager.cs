using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Creates the popup canvas and the shared popups of <see cref="PopupRegistry"/> at start-up and hands
/// them out. There is one of each shared popup; the accessors restore its defaults first, so every caller starts clean.
/// </summary>
public class PopupManager : Component
{
    private readonly Dictionary<Type, PopupBase> _popups = [];
    private SceneObject? _canvas;

    /// <summary>The one-button message, with its defaults restored.</summary>
    public PopupInfo Info => Get<PopupInfo>().SetDefault();

    /// <summary>The yes/no question, with its defaults restored.</summary>
    public PopupSelection Selection => Get<PopupSelection>().SetDefault();

    /// <summary>The reward message, with its defaults restored.</summary>
    public PopupNotification Notification => Get<PopupNotification>().SetDefault();

    /// <summary>The coin-balance choice, with its defaults restored.</summary>
    public PopupConflict Conflict => Get<PopupConflict>().SetDefault();

    /// <summary>The purchase confirmation, with its defaults restored.</summary>
    public PopupConfirmBuy ConfirmBuy => Get<PopupConfirmBuy>().SetDefault();

    /// <summary>The consent question, with its defaults restored.</summary>
    public PopupConsent Consent => Get<PopupConsent>().SetDefault();

    /// <summary>The canvas the shared popups live on.</summary>
    public SceneObject? Canvas => _canvas;

    /// <summary>The cross-promotion popup; null until the popups are loaded.</summary>
    public PopupAdsPromotion AdsPromotion => Find<PopupAdsPromotion>()!;

    /// <summary>The question that asks the player to rate the game; null until the popups are loaded.</summary>
    public PopupRate Rate => Find<PopupRate>()!;

    /// <summary>The privacy policy as a popup; null until the popups are loaded.</summary>
    public PopupPolicy Policy => Find<PopupPolicy>()!;

    /// <summary>The shared popup of type <typeparamref name="T"/>, as loaded (no defaults restored).</summary>
    public T Get<T>()
        where T : PopupBase => Require(Find<T>(), typeof(T).Name);

    /// <summary>Creates the canvas and then every popup of <see cref="PopupRegistry"/> under it, one after another; later popups draw above earlier ones.</summary>
    public async Task LoadAssetAsync(AddressableManager addressable)
    {
        _canvas = await addressable.InstantiateAsync("PopupCanvas", Transform);
        foreach (var registration in PopupRegistry.Entries)
        {
            var popup = await Create(addressable, registration);
            _popups[registration.Type] = popup;
            if (registration.Loaded is { } loaded)
            {
                await loaded(popup, addressable);
            }
        }
    }

    private T? Find<T>()
        where T : PopupBase => _popups.TryGetValue(typeof(T), out var popup) ? (T)popup : null;

    private async Task<PopupBase> Create(AddressableManager addressable, PopupRegistration registration)
    {
        var instance = await addressable.InstantiateAsync(registration.Key, _canvas!.Transform);
        var popup = instance.GetComponent<PopupBase>();
        return popup is not null && registration.Type.IsInstanceOfType(popup)
            ? popup
            : throw new InvalidOperationException($"The template '{registration.Key}' carries no {registration.Type.Name}.");
    }

    private static T Require<T>(T? popup, string key)
        where T : PopupBase =>
        popup ?? throw new InvalidOperationException($"The popup '{key}' is asked for before the popups are loaded.");
}
