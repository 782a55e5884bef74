/*
 * Lists the shared popups as PopupRegistration records, one list with several readers.
 * PopupTemplates.Register walks it and registers every Build under its Key, and
 * UnitTestPanelBuilder turns the entries with a DeveloperTerm into buttons. PopupRegistration.Of
 * takes the key from the component's type name, and the with expression then copies the record
 * with the optional members filled in. What an entry leaves null keeps it out of that use:
 * PopupPolicy sets none of them, so it has a template but no --show name and no developer button.
 */
namespace Tovik;

/// <summary>
/// Every shared popup of the game, in load order (a later popup draws above an earlier one). A new
/// popup is its folder (component and template builder) plus one entry here.
/// </summary>
public static class PopupRegistry
{
    /// <summary>
    /// Creating this list creates no popup: Build, Show and Loaded are delegates, so
    /// Manager.Instance is read only when a Show runs. An entry with a DeveloperTerm also needs
    /// Show or DeveloperShow, since the developer panel takes DeveloperShow and falls back to Show.
    /// </summary>
    public static IReadOnlyList<PopupRegistration> Entries { get; } =
    [
        PopupRegistration.Of<PopupInfo>(PopupTemplates.BuildInfo) with
        {
            ShowName = "info", About = "the information popup", Show = t => t.ShowPopupInfo(), DeveloperTerm = "Dev/Info",
        },
        // As the menu asks it; the developer panel's sample is the reversed order, for trying the swap.
        PopupRegistration.Of<PopupSelection>(PopupTemplates.BuildSelection) with
        {
            ShowName = "selection", About = "the yes/no question",
            Show = _ => Manager.Instance!.Popup.Selection.SetQuestionText("Popup/ExitGame").SetQuestionSize(20).Show(),
            DeveloperTerm = "Dev/Selection", DeveloperShow = t => t.ShowPopupSelection(),
        },
        PopupRegistration.Of<PopupNotification>(PopupTemplates.BuildNotification) with
        {
            ShowName = "notification", About = "the reward message", Show = t => t.ShowPopupNotification(), DeveloperTerm = "Dev/Notification",
        },
        PopupRegistration.Of<PopupConflict>(PopupTemplates.BuildConflict) with
        {
            ShowName = "conflict", About = "the choice between the coins on the device and on the server",
            Show = t => t.ShowPopupConflict(), DeveloperTerm = "Dev/Conflict",
        },
        PopupRegistration.Of<PopupConfirmBuy>(PopupTemplates.BuildConfirmBuy) with
        {
            ShowName = "confirm-buy", About = "the purchase question", Show = t => t.ShowPopupConfirmBuy(), DeveloperTerm = "Dev/ConfirmBuy",
        },
        PopupRegistration.Of<PopupConsent>(PopupTemplates.BuildConsent) with
        {
            ShowName = "consent", About = "the data-collection consent question", Show = t => t.ShowPopupConsent(), DeveloperTerm = "Dev/Consent",
        },
        PopupRegistration.Of<PopupAdsPromotion>(PromotionTemplates.BuildPromotion) with
        {
            ShowName = "promotion", About = "the cross-promotion popup", Show = _ => Manager.Instance!.Popup.AdsPromotion.Show(),
            Loaded = async (popup, addressable) => ((PopupAdsPromotion)popup).SetAdsData(
                await addressable.LoadAssetAsync<AdsPromotionData>(AdsPromotionData.Key)
                ?? throw new InvalidDataException("The promoted games could not be loaded.")),
        },
        PopupRegistration.Of<PopupRate>(PromotionTemplates.BuildRate) with
        {
            ShowName = "rate", About = "the rate question", Show = _ => Manager.Instance!.Popup.Rate.Show(),
        },
        PopupRegistration.Of<PopupPolicy>(PromotionTemplates.BuildPolicy),
    ];
}
