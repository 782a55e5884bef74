using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The main menu: background, title, play, the best score and the controls hint, with the four menu
/// animations. Its remote-control navigation hangs below <c>SelectorMenu</c>, switched on once loading is over.
/// </summary>
public static class MainMenuBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public static MainMenuPanel Build(SceneObject canvas, GameScreen screen)
    {
        var holder = UiBuild.Stretch("MenuRoot", canvas.Transform);
        var menu = UiBuild.Stretch("MainMenu", holder.Transform);
        menu.AddComponent<CanvasGroup>();
        UiBuild.Picture(UiBuild.Stretch("Background", menu.Transform), "GameBackground", preserveAspect: false);
        var title = UiBuild.Rect("Title", menu.Transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(1100, 300));
        UiBuild.Picture(title, "GameTitle");
        UiBuild.Label(UiBuild.Rect("Tagline", title.Transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(900, 90)), "Game/Tagline", 76, Theme.Tagline);
        var play = UiBuild.Button("Play", menu.Transform, _centre, new Vector2(0, -120), new Vector2(520, 170), "Menu/Play", Theme.Primary, screen.StartGame);
        TutorialTargets.Mark(play.SceneObject, [1002]);
        var best = UiBuild.Rect("Best", menu.Transform, _centre, new Vector2(0, -270), new Vector2(800, 70));
        best.AddComponent<BestScoreLabel>().Text = UiBuild.Label(best, "", 44, Theme.Cream);
        UiBuild.Label(UiBuild.Rect("Hint", menu.Transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1400, 60)),
            "Menu/Hint", 34, Theme.Cream);

        var selectorMenu = UiBuild.Stretch("SelectorMenu", menu.Transform);
        var defaults = UiBuild.Defaults(selectorMenu, UiBuild.Selector(play, inPopup: false));
        selectorMenu.SetActive(false);
        menu.SetActive(false);

        var panel = holder.AddComponent<MainMenuPanel>();
        panel.View = menu;
        panel.Animator = BuildAnimator(holder);
        panel.SelectorMenu = selectorMenu;
        panel.DefaultSelector = defaults;
        return panel;
    }

    private static Animator BuildAnimator(SceneObject holder)
    {
        var open = new AnimationClip("open").SetActive("MainMenu", 0, true).Alpha("MainMenu", 0, 1, 0, 0.3f);
        var close = new AnimationClip("close").Alpha("MainMenu", 1, 0, 0, 0.35f).SetActive("MainMenu", 0.38f, false);
        var active = new AnimationClip("active").SetActive("MainMenu", 0, true).Alpha("MainMenu", 0, 1, 0, 0.25f);
        var deactive = new AnimationClip("deactive").Alpha("MainMenu", 1, 0, 0, 0.25f).SetActive("MainMenu", 0.27f, false);
        var animator = holder.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle")
            .AddState("Open", open)
            .AddState("Close", close)
            .AddState("Active", active)
            .AddState("Deactive", deactive)
            .AddTrigger("open")
            .AddTrigger("close")
            .AddTrigger("active")
            .AddTrigger("deactive")
            .OnTrigger("open", "Open")
            .OnTrigger("close", "Close")
            .OnTrigger("active", "Active")
            .OnTrigger("deactive", "Deactive");
        return animator;
    }
}
