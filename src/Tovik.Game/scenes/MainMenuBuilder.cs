using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The main menu: background, title, play, the best score, the row of panel entries (shop, achievements
/// with its badge, leaderboard, options, how to play) and the controls hint, with the four menu animations.
/// Its remote-control navigation hangs below <c>SelectorMenu</c>, switched on once loading is over.
/// </summary>
public static class MainMenuBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _bottom = new(0.5f, 0);
    private static readonly Vector2 _entrySize = new(330, 100);
    private const float EntryStep = 360;

    public static MainMenuPanel Build(SceneObject canvas, GameScreen screen)
    {
        var holder = UiBuild.Stretch("MenuRoot", canvas.Transform);
        var menu = UiBuild.Stretch("MainMenu", holder.Transform);
        menu.AddComponent<CanvasGroup>();
        UiBuild.Picture(UiBuild.Stretch("Background", menu.Transform), "GameBackground", preserveAspect: false);
        var title = UiBuild.Rect("Title", menu.Transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(1100, 300));
        UiBuild.Picture(title, "GameTitle");
        UiBuild.Label(UiBuild.Rect("Tagline", title.Transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(900, 90)), "Game/Tagline", 76, Theme.Tagline);
        var play = UiBuild.Button("Play", menu.Transform, _centre, new Vector2(0, -50), new Vector2(520, 170), "Menu/Play", Theme.Primary, screen.StartGame);
        TutorialTargets.Mark(play.SceneObject, [1002]);
        var best = UiBuild.Rect("Best", menu.Transform, _centre, new Vector2(0, -195), new Vector2(800, 70));
        best.AddComponent<BestScoreLabel>().Text = UiBuild.Label(best, "", 44, Theme.Cream);
        // In the narrow body font and in ink on the sand, so it still reads in a 640 x 360 window.
        var hint = UiBuild.Label(UiBuild.Rect("Hint", menu.Transform, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(1760, 84)),
            "Menu/Hint", 42, Theme.Ink, font: Theme.BodyFont);
        var fit = hint.SceneObject.AddComponent<TextAutoSize>();
        (fit.MinSize, fit.MaxSize) = (28, 40);

        var shop = Entry(menu, 0, "Shop", "Menu/Shop", Theme.Reward, () => OpenIfBuilt(screen, GamePanelKeys.Shop, screen.ShowShop));
        TutorialTargets.Mark(shop.SceneObject, [2001], waitsForClick: true);
        var achievements = Entry(menu, 1, "Achievements", "Menu/Achievements", Theme.Go, () => OpenIfBuilt(screen, GamePanelKeys.Achievements, screen.ShowAchievement));
        TutorialTargets.Mark(achievements.SceneObject, [3001]);
        var badge = UiBuild.Rect("Notification", achievements.Transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(56, 56));
        UiBuild.Picture(badge, "NotificationBadge");
        badge.SetActive(false);
        screen.NotificationAchievements = badge;
        var leaderboard = Entry(menu, 2, "Leaderboard", "Menu/Leaderboard", Theme.Calm, screen.ShowLeaderboard);
        TutorialTargets.Mark(leaderboard.SceneObject, [3003]);
        var options = Entry(menu, 3, "Options", "Menu/Options", Theme.Calm, () => OpenIfBuilt(screen, GamePanelKeys.Options, screen.ShowOption));
        TutorialTargets.Mark(options.SceneObject, [3002]);
        var howToPlay = Entry(menu, 4, "HowToPlay", "Menu/HowToPlay", Theme.Go, () => screen.ShowTutorial(true));

        var selectorMenu = UiBuild.Stretch("SelectorMenu", menu.Transform);
        var playSelector = UiBuild.Selector(play, inPopup: false);
        MenuSelector[] row = [.. new[] { shop, achievements, leaderboard, options, howToPlay }.Select(b => UiBuild.Selector(b, inPopup: false))];
        UiBuild.Chain(Enum.SelectDirection.Right, row);
        foreach (var entry in row)
        {
            entry.SetLink(Enum.SelectDirection.Up, playSelector);
        }

        playSelector.SetLink(Enum.SelectDirection.Down, row[2]);
        var defaults = UiBuild.Defaults(selectorMenu, playSelector, row);
        selectorMenu.SetActive(false);
        menu.SetActive(false);

        var panel = holder.AddComponent<MainMenuPanel>();
        panel.View = menu;
        panel.Animator = BuildAnimator(holder);
        panel.SelectorMenu = selectorMenu;
        panel.DefaultSelector = defaults;
        return panel;
    }

    // Each panel is built by its own builder; a scene without one (a test's) leaves its button quiet.
    private static void OpenIfBuilt(GameScreen screen, string key, Action<bool> show)
    {
        if (screen.TryGetPanel(key) != null)
        {
            show(true);
        }
    }

    /// <summary>Entry <paramref name="index"/> of the row along the foot of the menu, counted from the left.</summary>
    private static Button Entry(SceneObject menu, int index, string name, string term, ButtonStyle style, Action onClick) =>
        UiBuild.Button(name, menu.Transform, _bottom, new Vector2((index - 2) * EntryStep, 185), _entrySize, term, style, onClick);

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
