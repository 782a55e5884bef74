/*
 * Builds the how-to-play carousel and the panel that opens it. Build creates the canvas, hangs the
 * carousel from BuildCarousel under it, and puts the panel and the tour on the canvas object.
 * BuildCarousel calls Page once for each entry of Pages, then adds the dots, arrows and close
 * button and wires them to the popup's methods. The pages lie on top of one another and start
 * transparent; the triggers of SlideController bring them in and out. The length of Pages sets the
 * number of pages and dots, so a new picture also needs its translation terms.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The how-to-play carousel: six pages of art and text, page dots, arrows and the close button, with its panel on the game screen.</summary>
public static class TutorialUiBuilder
{
    public const string Key = "TutorialUI";

    /// <summary>Above the loading bar, below the game-over popup and the shared popups.</summary>
    public const int CanvasSortOrder = 45;

    /// <summary>The pictures of the pages, in order; page i's texts are the terms "Tutorial/Page{i}Title", "...Body", "...Phone" and "...Tv".</summary>
    public static readonly string[] Pages = ["HowToCrosshairs", "HowToClaysBombs", "HowToLives", "HowToWaves", "HowToCoins", "HowToShop"];

    private const float SlideDistance = 700f;
    private const float SlideSeconds = 0.3f;

    private static readonly Vector2 _panelSize = new(1560f, 900f);

    /// <summary>Builds the carousel on a canvas of its own and the panel that opens it for <paramref name="screen"/>.</summary>
    public static TutorialPanel Build(GameScreen screen)
    {
        var canvas = SceneParts.Canvas("TutorialCanvasUI", CanvasSortOrder);
        var carousel = BuildCarousel();
        // Without keepWorldPosition the carousel keeps its local layout values and is laid out
        // relative to the canvas.
        carousel.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        var panel = canvas.AddComponent<TutorialPanel>();
        panel.View = carousel;
        panel.TutorialUI = carousel.GetComponent<TutorialUI>()!;
        panel.Tour = canvas.AddComponent<TutorialTour>();
        // The carousel gets a callback to the panel instead of a reference to it. TutorialUI has
        // to be assigned first, because this line writes through it.
        panel.TutorialUI.OfferTour = panel.OfferTour;
        return panel;
    }

    private static SceneObject BuildCarousel()
    {
        var popup = PopupLayout.Root<TutorialUI>(Key, _panelSize, out var content);
        PopupLayout.Title(content, _panelSize.Y, "Tutorial/Title");

        // The three arrays run in parallel: index i in each belongs to page i, the same index the
        // dots use.
        var items = new TutorialUI.ItemStruct[Pages.Length];
        var phone = new SceneObject[Pages.Length];
        var television = new SceneObject[Pages.Length];
        for (var i = 0; i < Pages.Length; i++)
        {
            items[i] = Page(popup, content, i, out phone[i], out television[i]);
        }

        popup.Items = items;
        popup.Mobileitems = phone;
        popup.AndroidTvItems = television;
        popup.Carousel = Dots(content);

        var previous = ArrowButton(content, "Previous", new Vector2(-700f, 0f), "CarouselArrowLeft");
        previous.OnClick.AddBoundListener(popup.Previous);
        var next = ArrowButton(content, "Next", new Vector2(700f, 0f), "CarouselArrow");
        // The same handler serves the right and centre keys in Page, so clicking and key presses
        // advance alike.
        next.OnClick.AddBoundListener(popup.NextOrClose);

        popup.TriggerClose = PopupLayout.Button(content, "CloseButton", new Vector2(560f, -370f), "PopupButtonGreen", out var label, out var selector);
        label.SceneObject.AddComponent<LocalizedText>().Term = "Tutorial/Close";
        popup.TriggerClose.OnClick.AddBoundListener(popup.Close);

        // On a remote the pages' own keys do it all (OK goes on, and closes on the last page), so nothing is lit.
        selector.Enabled = false;
        popup.ButtonList = [popup.TriggerClose, previous, next];
        return popup.SceneObject;
    }

    private static TutorialUI.ItemStruct Page(TutorialUI popup, SceneObject content, int index, out SceneObject phone, out SceneObject television)
    {
        // The height of 10 is repeated in the clips of SlideController. Change both together, or a
        // page jumps vertically when its animation starts.
        var page = PopupLayout.Box(content, "Page" + index, new Vector2(0f, 10f), new Vector2(1300f, 620f));
        page.AddComponent<CanvasGroup>().Alpha = 0f;

        var art = PopupLayout.Box(page, "Art", new Vector2(-330f, 0f), new Vector2(640f, 400f));
        PictureByKey.Show(art, Pages[index]).RaycastTarget = false;

        var term = "Tutorial/Page" + index;
        var heading = PopupLayout.Label(page, "Heading", new Vector2(330f, 200f), new Vector2(600f, 80f), Theme.DisplayFont, 52f, TextAlignment.MiddleLeft);
        heading.SceneObject.AddComponent<LocalizedText>().Term = term + "Title";
        var body = PopupLayout.Label(page, "Body", new Vector2(330f, 30f), new Vector2(600f, 240f), Theme.BodyFont, 38f, TextAlignment.UpperLeft);
        body.Wrap = true;
        body.SceneObject.AddComponent<LocalizedText>().Term = term + "Body";

        phone = Controls(page, "Phone", term + "Phone");
        television = Controls(page, "Television", term + "Tv");

        var roll = page.AddComponent<RectRollPlayer>();
        roll.Animator = page.AddComponent<Animator>();
        // Unscaled time lets the slides run even while the game's time scale is zero.
        roll.Animator.UseUnscaledTime = true;
        roll.Animator.Controller = SlideController();

        var keys = page.AddComponent<JoystickTrigger>();
        keys.LeftEvent.AddBoundListener(popup.Previous);
        keys.RightEvent.AddBoundListener(popup.NextOrClose);
        keys.CenterEvent.AddBoundListener(popup.NextOrClose);
        // Page keys start off because the pages exist together: if all were on, one press would be
        // handled once per page. The popup gets the trigger through the returned struct.
        keys.Enabled = false;
        return new TutorialUI.ItemStruct { RectRoll = roll, Trigger = keys };
    }

    /// <summary>
    /// The phone and television lines share one rectangle, so showing both on a page would print
    /// one over the other.
    /// </summary>
    private static SceneObject Controls(SceneObject page, string name, string term)
    {
        var label = PopupLayout.Label(page, name, new Vector2(330f, -190f), new Vector2(600f, 110f), Theme.BodyFont, 34f, TextAlignment.UpperLeft);
        label.Wrap = true;
        label.Color = Theme.Controls;
        label.SceneObject.AddComponent<LocalizedText>().Term = term;
        return label.SceneObject;
    }

    // Each page slides along the panel and fades; "SetActive" puts it in place at once.
    private static AnimatorController SlideController()
    {
        // Offsets are relative to the resting place. EnterFromLeft, for example, moves x from -700
        // to 0 while alpha goes from 0 to 1, and ExitToLeft runs the same path backwards.
        var here = Vector3.Zero;
        var left = new Vector3(-SlideDistance, 0f, 0f);
        var right = new Vector3(SlideDistance, 0f, 0f);
        AnimationClip Clip(string name, Vector3 from, Vector3 to, float alphaFrom, float alphaTo) => new AnimationClip(name)
            .Position(string.Empty, from + new Vector3(0f, 10f, 0f), to + new Vector3(0f, 10f, 0f), 0f, SlideSeconds, Ease.OutQuad)
            .Alpha(string.Empty, alphaFrom, alphaTo, 0f, SlideSeconds, Ease.OutQuad);

        // "Hidden" has no clip, so a page keeps its built alpha of 0 until a trigger fires.
        var controller = new AnimatorController()
            .AddTrigger("SetActive").AddTrigger("SetDeactive")
            .AddTrigger("EnterFromLeft").AddTrigger("EnterFromRight").AddTrigger("ExitToLeft").AddTrigger("ExitToRight")
            .AddState("Hidden")
            .AddState("SetActive", Clip("SetActive", here, here, 1f, 1f).WithLength(0.01f))
            .AddState("SetDeactive", Clip("SetDeactive", here, here, 0f, 0f).WithLength(0.01f))
            .AddState("EnterFromLeft", Clip("EnterFromLeft", left, here, 0f, 1f))
            .AddState("EnterFromRight", Clip("EnterFromRight", right, here, 0f, 1f))
            .AddState("ExitToLeft", Clip("ExitToLeft", here, left, 1f, 0f))
            .AddState("ExitToRight", Clip("ExitToRight", here, right, 1f, 0f));
        // Each name is both a trigger and a state, so the spelling must match the declarations
        // above.
        foreach (var state in new[] { "SetActive", "SetDeactive", "EnterFromLeft", "EnterFromRight", "ExitToLeft", "ExitToRight" })
        {
            // The null source allows the change from whichever state is current, and
            // CanTransitionToSelf lets a repeated trigger replay its state.
            controller.AddTransition(new AnimatorTransition(null, state, AnimatorCondition.Trigger(state)) { CanTransitionToSelf = true });
        }

        return controller;
    }

    private static Carousel Dots(SceneObject content)
    {
        var carousel = content.AddComponent<Carousel>();
        var targets = new SceneObject?[Pages.Length];
        for (var i = 0; i < Pages.Length; i++)
        {
            // Centres the row around x = 0: six dots run from (0 - 2.5) * 56 = -140 to 140.
            // Dividing by 2f matters, since whole-number division would give 2 and shift the row
            // right by 28.
            var place = new Vector2((i - ((Pages.Length - 1) / 2f)) * 56f, -330f);
            var dot = PopupLayout.Box(content, "Dot" + i, place, new Vector2(40f, 40f));
            PictureByKey.Show(dot, "CarouselDot").RaycastTarget = false;
            var lit = PopupLayout.Box(dot, "Lit", Vector2.Zero, new Vector2(40f, 40f));
            PictureByKey.Show(lit, "CarouselDotLit").RaycastTarget = false;
            // The first dot starts lit, matching the first page.
            lit.SetActive(i == 0);
            targets[i] = lit;
        }

        carousel.Targets = targets;
        return carousel;
    }

    /// <summary>
    /// The picture's raycast is not switched off here, unlike that of the dots, because the button
    /// needs something to be clicked on.
    /// </summary>
    private static Button ArrowButton(SceneObject content, string name, Vector2 place, string picture)
    {
        var obj = PopupLayout.Box(content, name, place, new Vector2(100f, 100f));
        PictureByKey.Show(obj, picture);
        return obj.AddComponent<Button>();
    }
}
