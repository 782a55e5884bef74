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
    private const float EntryRise = 130;

    public static MainMenuPanel Build(SceneObject canvas, GameScreen screen)
    {
        var holder = UiBuild.Stretch("MenuRoot", canvas.Transform);
        var menu = UiBuild.Stretch("MainMenu", holder.Transform);
        menu.AddComponent<CanvasGroup>();
        SceneParts.MenuBackdrop(menu.Transform);

        // A window held upright gets a larger title and play button and the entries in a column over the ground.
        var title = UiBuild.Rect("Title", menu.Transform, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(1100, 300));
        Tall(title, new Vector2(0, -520), 1.5f);
        UiBuild.Picture(title, "GameTitle");
        UiBuild.Label(UiBuild.Rect("Tagline", title.Transform, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(900, 90)), "Game/Tagline", 76, Theme.Tagline);
        var middle = UiBuild.Rect("Middle", menu.Transform, _centre, Vector2.Zero, new Vector2(800, 500));
        Tall(middle, new Vector2(0, 500), 1.7f);
        var play = UiBuild.Button("Play", middle.Transform, _centre, new Vector2(0, -50), new Vector2(520, 170), "Menu/Play", Theme.Primary, screen.StartGame);
        TutorialTargets.Mark(play.SceneObject, [1002]);
        var best = UiBuild.Rect("Best", middle.Transform, _centre, new Vector2(0, -195), new Vector2(800, 70));
        best.AddComponent<BestScoreLabel>().Text = UiBuild.Label(best, "", 44, Theme.Cream);
        best.GetComponent<Text>()!.Outline = Theme.SkyTextRim;
        // In the narrow body font and in ink on the sand, so it still reads in a 640 x 360 window.
        var hint = UiBuild.Label(UiBuild.Rect("Hint", menu.Transform, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(1760, 84)),
            "Menu/Hint", 42, Theme.Ink, font: Theme.BodyFont);
        DeviceText.On(hint, "Menu/Hint", "Menu/HintTv");
        Tall(hint.SceneObject, new Vector2(0, 110), 1.5f, new Vector2(1160, 140));
        var fit = hint.SceneObject.AddComponent<TextAutoSize>();
        (fit.MinSize, fit.MaxSize) = (28, 40);

        var entries = UiBuild.Rect("Entries", menu.Transform, _bottom, new Vector2(0, 185), new Vector2(EntryStep * 5, _entrySize.Y));
        var column = Tall(entries, new Vector2(0, 1150), 2.1f, new Vector2(_entrySize.X, EntryRise * 5));
        var shop = Entry(entries, 0, "Shop", "Menu/Shop", Theme.Reward, () => OpenIfBuilt(screen, GamePanelKeys.Shop, screen.ShowShop));
        TutorialTargets.Mark(shop.SceneObject, [2001], waitsForClick: true);
        var achievements = Entry(entries, 1, "Achievements", "Menu/Achievements", Theme.Go, () => OpenIfBuilt(screen, GamePanelKeys.Achievements, screen.ShowAchievement));
        TutorialTargets.Mark(achievements.SceneObject, [3001]);
        var badge = UiBuild.Rect("Notification", achievements.Transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(56, 56));
        UiBuild.Picture(badge, "NotificationBadge");
        badge.SetActive(false);
        screen.NotificationAchievements = badge;
        var leaderboard = Entry(entries, 2, "Leaderboard", "Menu/Leaderboard", Theme.Calm, screen.ShowLeaderboard);
        TutorialTargets.Mark(leaderboard.SceneObject, [3003]);
        var options = Entry(entries, 3, "Options", "Menu/Options", Theme.Calm, () => OpenIfBuilt(screen, GamePanelKeys.Options, screen.ShowOption));
        TutorialTargets.Mark(options.SceneObject, [3002]);
        var howToPlay = Entry(entries, 4, "HowToPlay", "Menu/HowToPlay", Theme.Go, () => screen.ShowTutorial(true));

        var selectorMenu = UiBuild.Stretch("SelectorMenu", menu.Transform);
        var playSelector = UiBuild.Selector(play, inPopup: false);
        MenuSelector[] row = [.. new[] { shop, achievements, leaderboard, options, howToPlay }.Select(b => UiBuild.Selector(b, inPopup: false))];
        LinkEntries(playSelector, row, tall: false);
        column.Changed = tall => LinkEntries(playSelector, row, tall);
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

    /// <summary>Entry <paramref name="index"/> of the row along the foot of the menu, counted from the left; in a tall window, of the column, from the top.</summary>
    private static Button Entry(SceneObject entries, int index, string name, string term, ButtonStyle style, Action onClick)
    {
        var button = UiBuild.Button(name, entries.Transform, _centre, new Vector2((index - 2) * EntryStep, 0), _entrySize, term, style, onClick);
        Tall(button.SceneObject, new Vector2(0, (2 - index) * EntryRise), 1f);
        return button;
    }

    private static TallWindowPlace Tall(SceneObject obj, Vector2 position, float scale, Vector2? size = null)
    {
        var place = obj.AddComponent<TallWindowPlace>();
        place.Position = position;
        place.Scale = scale;
        place.Size = size;
        return place;
    }

    /// <summary>The remote walks the row sideways and goes up to play from any entry; the column it walks up and down, play above its top.</summary>
    private static void LinkEntries(MenuSelector play, MenuSelector[] entries, bool tall)
    {
        foreach (var entry in entries)
        {
            foreach (var direction in new[] { Enum.SelectDirection.Left, Enum.SelectDirection.Right, Enum.SelectDirection.Up, Enum.SelectDirection.Down })
            {
                entry.SetLink(direction, null);
            }
        }

        UiBuild.Chain(tall ? Enum.SelectDirection.Down : Enum.SelectDirection.Right, entries);
        if (tall)
        {
            entries[0].SetLink(Enum.SelectDirection.Up, play);
            play.SetLink(Enum.SelectDirection.Down, entries[0]);
            return;
        }

        foreach (var entry in entries)
        {
            entry.SetLink(Enum.SelectDirection.Up, play);
        }

        play.SetLink(Enum.SelectDirection.Down, entries[2]);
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
