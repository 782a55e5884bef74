/*
 * Fills the popup that recommends another game and handles its buttons. SetAdsData has to run
 * before Show, which reads the texts and the chosen game from AdsData. Show keeps that game's name
 * and identifier, and ClickedGame uses them for the analytics event and the store link.
 * ClickedGame ends in Close, which saves whether the promotion may appear again.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Recommends another game of the studio after some runs; the player may open its store page or ask not to see this again.</summary>
public sealed class PopupAdsPromotion : PopupBase
{
    public const string StorePrefix = "market://details?id=";

    public Text TitleText = null!;
    public Text DescriptionText = null!;
    public Text DownloadDescriptionText = null!;
    public Text GameNameText = null!;
    /// <summary>One picture per promoted game, named by its picture key; the one on show is active.</summary>
    public List<SceneObject> Pictures = [];
    public ToogleButton ToogleButton = null!;

    public AdsPromotionData AdsData { get; private set; } = null!;

    public string SelectedGameName { get; private set; } = "";

    public string SelectedGameIdentifier { get; private set; } = "";

    public void SetAdsData(AdsPromotionData data)
    {
        AdsData = data;
        data.Initialize();
    }

    public void Show()
    {
        ToogleButton.SetSelect(false);
        var words = AdsData.GetDescriptionData();
        LocalizedText.Show(TitleText, words.Title);
        // Two underscores in the text stand for a line break, so "a__b" is shown on two lines.
        LocalizedText.Of(DescriptionText).Show(words.Description, text => text.Replace("__", "\n", StringComparison.Ordinal));
        LocalizedText.Show(DownloadDescriptionText, words.DownloadDescription);
        var game = AdsData.GetAdsData(TvMode.IsAndroidTv());
        SelectedGameName = game.GameName;
        SelectedGameIdentifier = game.IdentifierGame;
        LocalizedText.ShowPlain(GameNameText, game.GameName);
        foreach (var picture in Pictures)
        {
            // A picture key that matches no name leaves every picture hidden.
            picture.SetActive(picture.Name == game.Picture);
        }
        ActivatePopup();
        AnalyticsData.Send("CrossPromotion", "Show", SelectedGameName);
    }

    public void ClickedGame()
    {
        AnalyticsData.Send("CrossPromotion", "Click", SelectedGameName);
        Application.OpenUrl(StorePrefix + SelectedGameIdentifier);
        Close();
    }

    public void Close()
    {
        // The switch means "not again", hence the negation: Show leaves it unselected, so closing
        // untouched stores true. SaveTable must follow the write to save it.
        DataSelf.Instance!.Device.IsShowAdsPromotion = !ToogleButton.IsSelected;
        Manager.Instance!.PlayerPref.SaveTable<DeviceData>(true);
        DeactivatePopup();
    }
}
