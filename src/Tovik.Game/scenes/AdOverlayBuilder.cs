/*
 * Puts together the advertisement overlay on a canvas of its own, sorted 100 above the loading
 * overlay. The backdrop is added first so that card and skip button draw over it, and clicks on
 * either go to the AdOverlay component on the root. That component also receives the note,
 * countdown and skip button to update while an advertisement runs. The overlay is returned hidden.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Builds the advertisement overlay: a dark window, the card with its title, note and countdown, and the skip button.</summary>
public static class AdOverlayBuilder
{
    /// <summary>Above the loading overlay, so a video covers everything.</summary>
    public const int SortOrder = LoadingFrontTemplate.SortOrder + 100;

    public static AdOverlay Build(Transform parent)
    {
        var root = SceneParts.Canvas("AdOverlay", SortOrder);
        root.Transform.SetParent(parent, false);
        var overlay = root.AddComponent<AdOverlay>();

        var backdrop = UiBuild.Stretch("Backdrop", root.Transform);
        UiBuild.Panel(backdrop, Theme.AdBackdrop);

        var centre = new Vector2(0.5f, 0.5f);
        var card = UiBuild.Rect("Card", root.Transform, centre, new Vector2(0, 40), new Vector2(1200, 640));
        UiBuild.Panel(card, Theme.AdCard);
        // The button sits on the card itself, so its whole 1200 by 640 face is clickable.
        var cardButton = card.AddComponent<Button>();
        cardButton.OnClick.AddBoundListener(overlay.ClickCard);

        UiBuild.Label(UiBuild.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(1100, 90)), "Ads/Advertisement", 64, Theme.PopupTitle);
        UiBuild.Label(UiBuild.Rect("Sample", card.Transform, centre, new Vector2(0, 40), new Vector2(1100, 120)), "Ads/Sample", 52, Theme.Cream);
        overlay.NoteText = UiBuild.Label(UiBuild.Rect("Note", card.Transform, centre, new Vector2(0, -90), new Vector2(1100, 70)), "", 36, Theme.PopupText, font: Theme.BodyFont);
        overlay.CountdownText = UiBuild.Plain(UiBuild.Rect("Countdown", card.Transform, new Vector2(1, 1), new Vector2(-70, -60), new Vector2(100, 100)), 60, Theme.Sun);

        overlay.SkipButton = UiBuild.Button("Skip", root.Transform, new Vector2(1, 0), new Vector2(-220, 110), new Vector2(300, 100), "Ads/Skip", Theme.Calm, overlay.Skip);
        // Hidden separately from the root: activating the overlay does not bring the skip button
        // back, which needs its own SetActive.
        overlay.SkipButton.SceneObject.SetActive(false);
        root.SetActive(false);
        return overlay;
    }
}
