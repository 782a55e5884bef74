/*
 * Builds the promotion, rate and policy popups from PopupLayout's pieces, with UiBuild for the
 * scrolling text and the tick box. The three Build methods reach the engine through PopupRegistry,
 * whose entries hold them as Build; Register adds only the JSON loader for AdsPromotionData, and
 * PopupTemplates.Register calls it. Each builder stores the controls its popup component works
 * with, binds the clicks to that component's methods, and sets which selector the remote lights
 * first.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The templates of the cross-promotion, rate and privacy-policy popups.</summary>
public static class PromotionTemplates
{
    private static readonly Vector2 _promotionSize = new(1000f, 800f);
    private static readonly Vector2 _rateSize = new(900f, 560f);
    private const float NotAgainWidth = 480f;

    /// <summary>Registers the loader of the promoted games; the templates are registered from <see cref="PopupRegistry"/>.</summary>
    public static void Register() => JsonAsset.Register<AdsPromotionData>();

    internal static SceneObject BuildPolicy()
    {
        var size = new Vector2(1300f, 900f);
        var popup = PopupLayout.Root<PopupPolicy>("PopupPolicy", size, out var content);
        PopupLayout.Title(content, size.Y, "Options/Privacy");
        // With a half height of 450 the title's rule lies at 322, and the list covers 310 to -290,
        // just below it. The close button at -370 covers -320 to -420, so a taller list soon runs
        // into one or the other.
        var list = PopupLayout.Box(content, "Scroll", new Vector2(0f, 10f), new Vector2(1160f, 600f));
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Anchor and pivot both sit at the top centre, so the text starts at the top edge of the
        // list and overflows downwards. At 2400 high in a 600 high window it can travel 1800;
        // RectMask cuts off what lies outside, which works because the text is a child of the
        // list.
        var text = UiBuild.Rect("Content", list.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1120f, 2400f), new Vector2(0.5f, 1));
        scroll.Content = text.RectTransform;
        popup.Text = UiBuild.Plain(text, 30, Theme.Cream, TextAlignment.UpperLeft, Theme.BodyFont);
        popup.Text.RichText = true;
        popup.Text.Wrap = true;
        popup.ScrollRect = scroll;
        popup.CloseButton = PopupLayout.Button(content, "CloseButton", new Vector2(0f, -370f), "PopupButtonBlue", out var label, out var selector);
        label.SceneObject.AddComponent<LocalizedText>().Term = "Popup/Ok";
        popup.CloseButton.OnClick.AddBoundListener(popup.DeactivatePopup);
        popup.ButtonList = [popup.CloseButton];
        PopupLayout.Single(content, selector);
        return popup.SceneObject;
    }

    internal static SceneObject BuildPromotion()
    {
        var popup = PopupLayout.Root<PopupAdsPromotion>("PopupAdsPromotion", _promotionSize, out var content);
        popup.TitleText = PopupLayout.Title(content, _promotionSize.Y);
        // Under the title's rule and over the game's name, in the pictures' own 16:9.
        var pictures = PopupLayout.Box(content, "Pictures", new Vector2(0f, 125f), new Vector2(400f, 225f));
        foreach (var key in (string[])["PromoLumenDrift", "PromoPocketOrchard", "PromoHarborHop"])
        {
            var picture = UiBuild.Stretch(key, pictures.Transform);
            UiBuild.Picture(picture, key);
            popup.Pictures.Add(picture);
        }
        popup.GameNameText = PopupLayout.Label(content, "Game", new Vector2(0f, -20f), new Vector2(800f, 60f), Theme.DisplayFont, 44f);
        popup.DescriptionText = PopupLayout.Label(content, "Description", new Vector2(0f, -110f), new Vector2(880f, 110f), Theme.BodyFont, 34f);

        // The box stands just before its words, the two centred together under the description.
        var toggleButton = UiBuild.Button("NotAgain", content.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(NotAgainWidth, 60f), "Promotion/NotAgain", Theme.Bare, () => { });
        // Relies on UiBuild.Button naming its text child Label; under another name Find would give
        // nothing and the next line would fail.
        var words = (RectTransform)toggleButton.Transform.Find("Label")!;
        // With the label stretched across the button, the words are 480 - 86 = 394 wide and
        // centred 36 to the right, so they run from 79 to 473 of the button's width. The box, 56
        // wide around 34, ends at 62, which leaves a gap of 17.
        words.AnchoredPosition = new Vector2(36f, 0f);
        words.SizeDelta = new Vector2(-86f, 0f);
        words.SceneObject.GetComponent<Text>()!.Alignment = TextAlignment.MiddleLeft;
        var mark = UiBuild.Rect("Mark", toggleButton.Transform, new Vector2(0, 0.5f), new Vector2(34f, 0f), new Vector2(44f, 44f));
        var markImage = UiBuild.Panel(mark, Theme.Sun);
        markImage.RaycastTarget = false;
        var box = UiBuild.Rect("Box", toggleButton.Transform, new Vector2(0, 0.5f), new Vector2(34f, 0f), new Vector2(56f, 56f));
        UiBuild.Panel(box, Theme.Track).RaycastTarget = false;
        // The mark was made before the box and would be drawn under it, so it is moved to the end;
        // its 44 then shows inside the box's 56 with a rim of 6.
        mark.Transform.SetAsLastSibling();
        popup.ToogleButton = toggleButton.SceneObject.AddComponent<ToogleButton>();
        popup.ToogleButton.Selected = markImage;
        toggleButton.OnClick.AddBoundListener(popup.ToogleButton.Select);
        var toggleSelector = UiBuild.Selector(toggleButton, inPopup: true);

        var get = PopupLayout.Button(content, "GetButton", new Vector2(-190f, -310f), PopupLayout.YesPicture, out var getLabel, out var getSelector);
        var close = PopupLayout.Button(content, "CloseButton", new Vector2(190f, -310f), PopupLayout.NoPicture, out var closeLabel, out var closeSelector);
        closeLabel.SceneObject.AddComponent<LocalizedText>().Term = "Promotion/Close";
        popup.DownloadDescriptionText = getLabel;
        close.OnClick.AddBoundListener(popup.Close);
        get.OnClick.AddBoundListener(popup.ClickedGame);
        popup.CloseButton = close;
        popup.ButtonList = [close, get];
        UiBuild.Chain(Enum.SelectDirection.Right, getSelector, closeSelector);
        // Up from either button reaches the toggle, but Down from it leads only to close: from
        // get, Up then Down ends on close.
        toggleSelector.SetLink(Enum.SelectDirection.Down, closeSelector);
        closeSelector.SetLink(Enum.SelectDirection.Up, toggleSelector);
        getSelector.SetLink(Enum.SelectDirection.Up, toggleSelector);
        UiBuild.Defaults(content, closeSelector, getSelector, toggleSelector);
        return popup.SceneObject;
    }

    internal static SceneObject BuildRate()
    {
        var popup = PopupLayout.Root<PopupRate>("PopupRate", _rateSize, out var content);
        PopupLayout.Title(content, _rateSize.Y, "Rate/Title");
        var question = PopupLayout.Label(content, "Question", new Vector2(0f, 30f), new Vector2(780f, 220f), Theme.BodyFont, 38f);
        question.SceneObject.AddComponent<LocalizedText>().Term = "Rate/Question";
        var now = PopupLayout.Button(content, "RateButton", PopupLayout.LeftPlace, PopupLayout.YesPicture, out var nowLabel, out var nowSelector);
        var later = PopupLayout.Button(content, "LaterButton", PopupLayout.RightPlace, PopupLayout.NoPicture, out var laterLabel, out var laterSelector);
        laterLabel.SceneObject.AddComponent<LocalizedText>().Term = "Rate/Later";
        nowLabel.SceneObject.AddComponent<LocalizedText>().Term = "Rate/Now";
        // Both answers are left whole to the popup's own methods: no Close is bound here, so those
        // methods decide what happens to the popup after a click.
        later.OnClick.AddBoundListener(popup.ResetRate);
        now.OnClick.AddBoundListener(popup.ShowLinkGooglePlay);
        popup.CloseButton = later;
        popup.ButtonList = [later, now];
        PopupLayout.Pair(content, nowSelector, laterSelector);
        return popup.SceneObject;
    }
}
