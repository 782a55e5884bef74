/*
 * Builds the popup objects in code and registers their builders with the engine's Templates. Each
 * builder asks PopupLayout.Root for the faded root, backdrop and panel, fills the content with
 * labels and buttons, stores the ones the popup component works with in its members, and returns
 * the root object. Builders with a single closing button or a confirm/reject pair share
 * AddCloseButton and AddButtonPair, which also fill ButtonList and choose the selector that is lit
 * first.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The templates of the popup canvas and the shared popups, with their layouts and scene-bound listeners.</summary>
public static class PopupTemplates
{
    /// <summary>Draws above the game's screens and below the loading overlay.</summary>
    public const int CanvasSortOrder = 500;

    /// <summary>
    /// Positions count from the panel's centre, so this height puts the edges at 280 and -280. The
    /// title's rule then lies at 280 - 128 = 152, and a 100 high button at -170 covers -220 to
    /// -120, which leaves the contents the band between them.
    /// </summary>
    private static readonly Vector2 _panelSize = new(900f, 560f);

    /// <summary>Registers the canvas and the template of every popup of <see cref="PopupRegistry"/> with the running engine.</summary>
    public static void Register()
    {
        // Only delegates are handed over here; Register itself builds no scene object.
        Templates.Register("PopupCanvas", () => SceneParts.Canvas("PopupCanvas", CanvasSortOrder));
        foreach (var popup in PopupRegistry.Entries)
        {
            Templates.Register(popup.Key, popup.Build);
        }

        // Adds the loader for AdsPromotionData, which the promotion entry's Loaded step asks for
        // by key.
        PromotionTemplates.Register();
    }

    internal static SceneObject BuildInfo()
    {
        var popup = PopupLayout.Root<PopupInfo>("PopupInfo", _panelSize, out var content);
        // No term is passed, so the title gets no LocalizedText and its wording is left to whoever
        // sets TitleText.
        popup.TitleText = PopupLayout.Title(content, _panelSize.Y);
        popup.InfoText = PopupLayout.Label(content, "Info", new Vector2(0f, 20f), new Vector2(760f, 220f), Theme.BodyFont, 40f);
        popup.CloseButtonText = AddCloseButton(popup, content, "PopupButtonBlue");
        return popup.SceneObject;
    }

    internal static SceneObject BuildSelection()
    {
        var popup = PopupLayout.Root<PopupSelection>("PopupSelection", _panelSize, out var content);
        PopupLayout.Title(content, _panelSize.Y, "Popup/SelectionTitle");
        var question = PopupLayout.Label(content, "Question", new Vector2(0f, 30f), new Vector2(780f, 200f), Theme.DisplayFont, 40f);
        question.SceneObject.AddComponent<TextAutoSize>().MinSize = 20f;
        popup.QuestionText = question;
        AddButtonPair(popup, content);
        return popup.SceneObject;
    }

    internal static SceneObject BuildNotification()
    {
        var popup = PopupLayout.Root<PopupNotification>("PopupNotification", _panelSize, out var content);
        popup.TitleText = PopupLayout.Title(content, _panelSize.Y);

        // The 150 wide icon covers x from -185 to -35, and the 300 wide reward label starts at
        // -40; being left-aligned, its text begins right beside the icon whatever its length.
        var icon = PopupLayout.Box(content, "Icon", new Vector2(-110f, 30f), new Vector2(150f, 150f));
        popup.Icon = icon.AddComponent<Image>();
        popup.Icon.PreserveAspect = true;
        popup.Icon.RaycastTarget = false;
        PictureByKey.Show(icon, "Icon_TovikCoin");

        popup.RewardText = PopupLayout.Label(content, "Reward", new Vector2(110f, 30f), new Vector2(300f, 150f), Theme.DisplayFont, 96f, TextAlignment.MiddleLeft);
        popup.CloseButtonText = AddCloseButton(popup, content, "PopupButtonGreen");
        return popup.SceneObject;
    }

    internal static SceneObject BuildConflict()
    {
        // There is no Title call here, so the question takes the top of the panel, from 205 down
        // to 75. Below it the caption, the coin amount and the button share x = -190 for the
        // device and x = 190 for the server, the same x as LeftPlace and RightPlace, so move a
        // column as a whole.
        var popup = PopupLayout.Root<PopupConflict>("PopupConflict", _panelSize, out var content);
        var question = PopupLayout.Label(content, "Question", new Vector2(0f, 140f), new Vector2(780f, 130f), Theme.BodyFont, 36f);
        question.SceneObject.AddComponent<LocalizedText>().Term = "Popup/Conflict";

        PopupLayout.Label(content, "LocalCaption", new Vector2(-190f, 40f), new Vector2(320f, 50f), Theme.BodyFont, 34f)
            .SceneObject.AddComponent<LocalizedText>().Term = "Popup/LocalData";
        PopupLayout.Label(content, "ServerCaption", new Vector2(190f, 40f), new Vector2(320f, 50f), Theme.BodyFont, 34f)
            .SceneObject.AddComponent<LocalizedText>().Term = "Popup/ServerData";
        popup.CoinTextLocal = PopupLayout.Label(content, "CoinLocal", new Vector2(-190f, -40f), new Vector2(320f, 90f), Theme.DisplayFont, 72f);
        popup.CoinTextServer = PopupLayout.Label(content, "CoinServer", new Vector2(190f, -40f), new Vector2(320f, 90f), Theme.DisplayFont, 72f);

        popup.ButtonLocal = PopupLayout.Button(content, "ButtonLocal", PopupLayout.LeftPlace, "PopupButtonBlue", out var localLabel, out var localSelector);
        popup.ButtonServer = PopupLayout.Button(content, "ButtonServer", PopupLayout.RightPlace, "PopupButtonBlue", out var serverLabel, out var serverSelector);
        localLabel.SceneObject.AddComponent<LocalizedText>().Term = "Popup/LocalData";
        serverLabel.SceneObject.AddComponent<LocalizedText>().Term = "Popup/ServerData";
        popup.ButtonLocal.OnClick.AddBoundListener(popup.Close);
        popup.ButtonServer.OnClick.AddBoundListener(popup.Close);
        popup.ButtonList = [popup.ButtonLocal, popup.ButtonServer];
        // Pair lights its right-hand selector first, here the server's.
        PopupLayout.Pair(content, localSelector, serverSelector);
        return popup.SceneObject;
    }

    internal static SceneObject BuildConfirmBuy()
    {
        var popup = PopupLayout.Root<PopupConfirmBuy>("PopupConfirmBuy", _panelSize, out var content);
        PopupLayout.Title(content, _panelSize.Y, "Popup/ConfirmBuy");

        var detail = PopupLayout.Box(content, "ImageDetail", new Vector2(-150f, 20f), new Vector2(220f, 220f));
        // No picture is set here; that is left to the popup, and PreserveAspect keeps one of
        // another shape undistorted within the 220 square.
        popup.ImageDetail = detail.AddComponent<Image>();
        popup.ImageDetail.PreserveAspect = true;
        popup.ImageDetail.RaycastTarget = false;

        var coin = PopupLayout.Box(content, "CoinIcon", new Vector2(60f, 20f), new Vector2(80f, 80f));
        PictureByKey.Show(coin, "Icon_TovikCoin").RaycastTarget = false;
        popup.CoinText = PopupLayout.Label(content, "CoinText", new Vector2(230f, 20f), new Vector2(240f, 90f), Theme.DisplayFont, 64f, TextAlignment.MiddleLeft);

        AddButtonPair(popup, content);
        return popup.SceneObject;
    }

    internal static SceneObject BuildConsent()
    {
        var popup = PopupLayout.Root<PopupConsent>("PopupConsent", _panelSize, out var content);
        PopupLayout.Title(content, _panelSize.Y, "Consent/Title");
        popup.QuestionText = PopupLayout.Label(content, "Question", new Vector2(0f, 30f), new Vector2(780f, 240f), Theme.BodyFont, 38f);

        var agree = PopupLayout.Button(content, "AgreeButton", PopupLayout.LeftPlace, PopupLayout.YesPicture, out var agreeLabel, out var agreeSelector);
        var decline = PopupLayout.Button(content, "DeclineButton", PopupLayout.RightPlace, PopupLayout.NoPicture, out var declineLabel, out var declineSelector);
        declineLabel.SceneObject.AddComponent<LocalizedText>().Term = "Consent/Decline";
        agreeLabel.SceneObject.AddComponent<LocalizedText>().Term = "Consent/Agree";
        // SetConsent is bound ahead of Close on both buttons, so that with listeners run in the
        // order of binding the answer is given before the popup starts to close.
        agree.OnClick.AddBoundListener(() => popup.SetConsent(true));
        agree.OnClick.AddBoundListener(popup.Close);
        decline.OnClick.AddBoundListener(() => popup.SetConsent(false));
        decline.OnClick.AddBoundListener(popup.Close);
        // Both buttons are listed for the reason given in AddCloseButton: a late click on the
        // other one would call SetConsent again with the opposite value.
        popup.ButtonList = [decline, agree];
        PopupLayout.Pair(content, agreeSelector, declineSelector);
        return popup.SceneObject;
    }

    /// <summary>One centred button that closes the popup; hands back its label.</summary>
    private static Text AddCloseButton(PopupBase popup, SceneObject content, string picture)
    {
        popup.CloseButton = PopupLayout.Button(content, "CloseButton", PopupLayout.CentrePlace, picture, out var label, out var selector);
        popup.CloseButton.OnClick.AddBoundListener(popup.DeactivatePopup);

        // Listed so that a second click during the fade-out cannot close the popup beneath.
        popup.ButtonList = [popup.CloseButton];
        PopupLayout.Single(content, selector);
        return label;
    }

    /// <summary>Confirm on the left, reject on the right (as in every question of the game); both close the popup, and Back rejects.</summary>
    private static void AddButtonPair<T>(PopupButtonPair<T> popup, SceneObject content)
        where T : PopupButtonPair<T>
    {
        popup.ConfirmButton = PopupLayout.Button(content, "ConfirmButton", PopupLayout.LeftPlace, PopupLayout.YesPicture, out var confirmLabel, out var confirmSelector);
        popup.RejectButton = PopupLayout.Button(content, "RejectButton", PopupLayout.RightPlace, PopupLayout.NoPicture, out var rejectLabel, out var rejectSelector);
        popup.ConfirmText = confirmLabel;
        popup.RejectText = rejectLabel;
        popup.ConfirmButton.OnClick.AddBoundListener(popup.Close);
        popup.RejectButton.OnClick.AddBoundListener(popup.Close);
        // Reject doubles as CloseButton, which is how Back comes to count as a refusal.
        popup.CloseButton = popup.RejectButton;
        popup.ButtonList = [popup.ConfirmButton, popup.RejectButton];
        // ButtonList, Positions and Selectors all put the confirm side at index 0 and the reject
        // side at index 1, so keep them in step. The two places are empty markers at the buttons'
        // own starting points, so left and right stay known when the buttons trade sides.
        popup.Positions = [PopupLayout.Place(content, "PositionLeft", PopupLayout.LeftPlace), PopupLayout.Place(content, "PositionRight", PopupLayout.RightPlace)];
        popup.Selectors = [confirmSelector, rejectSelector];
        // Kept on the popup because the links and the default set by Pair fit the starting order,
        // confirm left and reject right.
        popup.DefaultSelector = PopupLayout.Pair(content, confirmSelector, rejectSelector);
    }
}
