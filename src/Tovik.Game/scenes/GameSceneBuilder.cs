using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Builds the game scene: the game screen and the run's components on one object that is never
/// hidden, the world, the in-run interface, the pause panel, the main menu, the loading bar and the
/// game-over popup, and wires them together the way a scene file would.
/// </summary>
public static class GameSceneBuilder
{
    private static readonly Vector2 _topLeft = new(0, 1);
    private static readonly Vector2 _top = new(0.5f, 1);
    private static readonly Vector2 _topRight = new(1, 1);
    private static readonly Vector2 _bottomLeft = new(0, 0);
    private static readonly Vector2 _bottomRight = new(1, 0);
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public static GameScreen Build()
    {
        var root = new SceneObject("GameScreen");
        var screen = root.AddComponent<GameScreen>();
        var character = root.AddComponent<CharacterController>();
        var crosshairs = root.AddComponent<CrosshairSettings>();
        var obstacles = root.AddComponent<ObstacleSetting>();
        var waves = root.AddComponent<WaveSettings>();
        var health = root.AddComponent<HealthBarSettings>();
        var scoreCount = root.AddComponent<ScoreCountSetting>();
        var input = root.AddComponent<ShooterInput>();

        var world = GameWorldBuilder.Build();
        world.Root.SetActive(false);

        var hudCanvas = SceneParts.Canvas("GameCanvas", 10);
        var hud = UiBuild.Stretch("MainGame", hudCanvas.Transform);
        var pauseCanvas = SceneParts.Canvas("PauseCanvas", 30);
        var menuCanvas = SceneParts.Canvas("MenuCanvas", 5);
        var loadingCanvas = SceneParts.Canvas("LoadingCanvas", 40);
        var popupCanvas = SceneParts.Canvas("GameOverCanvas", 50);

        var leftZone = Zone(world.LeftZone, obstacles, health, scoreCount, screen, world.Root, "Left");
        var rightZone = Zone(world.RightZone, obstacles, health, scoreCount, screen, world.Root, "Right");

        var pause = BuildPause(pauseCanvas, screen);
        var touch = BuildTouchArea(hud, character);
        var banner = BuildWaveBanner(hud);
        var score = BuildScore(hud);
        var lives = BuildLives(hud);
        var ammo = BuildCounter(hud, "Ammo", "AmmoIcon", _bottomLeft, new Vector2(40, 40), new Vector2(0, 0));
        var clays = BuildCounter(hud, "ClaysLeft", "ClayIcon", _bottomRight, new Vector2(-40, 40), new Vector2(1, 0));
        var pauseButton = UiBuild.Button("PauseButton", hud.Transform, _topRight, new Vector2(-90, -90), new Vector2(120, 120), "", new Color(1, 1, 1, 0), () => screen.PauseGame(true));
        UiBuild.Picture(UiBuild.Stretch("Icon", pauseButton.Transform), "PauseIcon");
        var menu = BuildMainMenu(menuCanvas, screen);
        var loading = BuildLoading(loadingCanvas);
        var popup = GameOverPopupBuilder.Build(popupCanvas, screen);

        character.World = world.Root;
        character.Crosshair = new Crosshair(leftZone, rightZone);
        character.CharaTransform = world.Shooter;
        character.SlidingNumberAmmo = ammo;
        character.PauseUI = pause;

        crosshairs.LeftCrosshair = leftZone;
        crosshairs.RightCrosshair = rightZone;

        obstacles.Obstacle = world.Obstacles;
        obstacles.SkeetCountText = clays;
        obstacles.CharacterController = character;
        obstacles.GameScreen = screen;

        waves.LeftScore = leftZone.ScoreSettings;
        waves.RightScore = rightZone.ScoreSettings;
        waves.ObstacleSetting = obstacles;
        waves.WaveAnimator = banner.Animator;
        waves.WaveText = banner.WaveText;
        waves.FasterText = banner.FasterText;
        waves.TouchArea = touch;

        health.HealthBar = lives;
        health.BombAnimation = world.Explosion;
        health.WaveSettings = waves;
        health.GameScreen = screen;

        scoreCount.Score = score;

        input.CharacterController = character;
        input.GameScreen = screen;
        input.TouchArea = touch;

        screen.MainMenuAnimator = menu.Animator;
        screen.CrosshairSettings = crosshairs;
        screen.CharacterController = character;
        screen.ObstacleSetting = obstacles;
        screen.WaveSettings = waves;
        screen.HealthBarSettings = health;
        screen.PopupGameOver = popup;
        screen.ScoreCountSetting = scoreCount;
        screen.MainMenu = menu.Menu;
        screen.MainGame = hud;
        screen.WorldGame = world.Root;
        screen.PauseUI = pause;
        screen.LoadingUI = loading;
        screen.PauseButton = pauseButton.SceneObject;
        screen.PlayButton = menu.Play;
        screen.UnitTest = UnitTestPanelBuilder.BuildIfEnabled(root.Transform);

        hud.SetActive(false);
        return screen;
    }

    /// <summary>Adds the automatic player to a built scene.</summary>
    public static AutoplayBot AddAutoplay(GameScreen screen, float reactionSeconds, float missChance)
    {
        var bot = screen.SceneObject.AddComponent<AutoplayBot>();
        bot.GameScreen = screen;
        bot.CharacterController = screen.CharacterController;
        bot.LeftCrosshair = screen.CharacterController.Crosshair.LeftCrosshair;
        bot.RightCrosshair = screen.CharacterController.Crosshair.RightCrosshair;
        bot.PopupGameOver = screen.PopupGameOver;
        bot.Retry = () => screen.PopupGameOver.RetryButton?.Press();
        bot.ReactionSeconds = reactionSeconds;
        bot.MissChance = missChance;
        return bot;
    }

    private static CrosshairDetection Zone(SceneObject zone, ObstacleSetting obstacles, HealthBarSettings health, ScoreCountSetting count, GameScreen screen, SceneObject world, string side)
    {
        var picture = zone.Transform.Find("Picture")!.SceneObject;
        var pulse = new SceneObject("Pulse", parent: zone.Transform);
        picture.Transform.SetParent(pulse.Transform, false);
        var shoot = new AnimationClip("Shoot")
            .Scale("Pulse", new Vector3(1.3f, 1.3f, 1), Vector3.One, 0, 0.18f, Ease.OutQuad);
        var animator = Retriggered(zone, "Shoot", shoot);

        var detection = zone.AddComponent<CrosshairDetection>();
        detection.CrosshairImage = picture.GetComponent<SpriteRenderer>()!;
        detection.ObstacleSetting = obstacles;
        detection.HealthBarSettings = health;
        detection.CrosshairAnimator = animator;
        detection.ScoreSettings = PopUp(world, side + "Score", zone.Transform.Position, count);
        detection.MissSettings = PopUp(world, side + "Miss", zone.Transform.Position + new Vector3(0, -1.3f, 0), count);
        detection.GameScreen = screen;
        return detection;
    }

    private static ScoreSettings PopUp(SceneObject world, string name, Vector3 position, ScoreCountSetting count)
    {
        var obj = new SceneObject(name, parent: world.Transform);
        obj.Transform.Position = position;
        var picture = new SceneObject("Picture", parent: obj.Transform);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 400;
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        picture.SetActive(false);
        var show = new AnimationClip("Show")
            .SetActive("Picture", 0, true)
            .Scale("Picture", new Vector3(0.3f, 0.3f, 1), new Vector3(0.9f, 0.9f, 1), 0, 0.15f, Ease.OutBack)
            .Position("Picture", Vector3.Zero, new Vector3(0, 0.7f, 0), 0, 0.8f, Ease.OutQuad)
            .Alpha("Picture", 1, 0, 0.55f, 0.25f)
            .SetActive("Picture", 0.8f, false);
        var animator = Retriggered(obj, "Show", show);
        var settings = obj.AddComponent<ScoreSettings>();
        settings.ScoreCountSetting = count;
        settings.Score = picture;
        settings.ScoreAnimator = animator;
        ScorePictures.LoadInto(settings);
        return settings;
    }

    /// <summary>An idle animator that plays <paramref name="clip"/> on each <paramref name="trigger"/>, from the start even while it plays.</summary>
    private static Animator Retriggered(SceneObject obj, string trigger, AnimationClip clip)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle")
            .AddState(trigger, clip, "Idle")
            .AddTrigger(trigger)
            .AddTransition(new AnimatorTransition(null, trigger, AnimatorCondition.Trigger(trigger)) { CanTransitionToSelf = true });
        return animator;
    }

    private static SceneObject BuildTouchArea(SceneObject hud, CharacterController character)
    {
        var area = UiBuild.Stretch("TouchArea", hud.Transform);
        (string Name, float Min, float Max, Action Press)[] halves =
        [
            ("TouchLeft", 0, 0.5f, character.LeftButton),
            ("TouchRight", 0.5f, 1, character.RightButton),
        ];
        foreach (var (name, min, max, press) in halves)
        {
            var half = new SceneObject(name, rect: true, parent: area.Transform);
            var rect = half.RectTransform!;
            rect.AnchorMin = new Vector2(min, 0);
            rect.AnchorMax = new Vector2(max, 1);
            rect.SizeDelta = Vector2.Zero;
            half.AddComponent<Image>().Color = Color.Clear;
            half.AddComponent<TouchShootArea>().OnPress = press;
        }
        area.SetActive(false);
        return area;
    }

    private static (Animator Animator, Text WaveText, Text FasterText) BuildWaveBanner(SceneObject hud)
    {
        var holder = UiBuild.Rect("Wave", hud.Transform, _centre, new Vector2(0, 170), new Vector2(900, 200));
        var banner = UiBuild.Stretch("Banner", holder.Transform);
        UiBuild.Picture(banner, "WaveBanner", preserveAspect: false);
        var waveText = UiBuild.Label(UiBuild.Rect("WaveText", banner.Transform, _centre, new Vector2(0, 8), new Vector2(700, 110)), "WAVE 1", 78, UiBuild.Ink);
        var faster = UiBuild.Rect("Faster", banner.Transform, new Vector2(0.5f, 0), new Vector2(0, -45), new Vector2(700, 80));
        var fasterText = UiBuild.Label(faster, "FASTER!", 64, new Color(0.83f, 0.1f, 0.1f));
        banner.SetActive(false);
        var show = new AnimationClip("Wave")
            .SetActive("Banner", 0, true)
            .Scale("Banner", new Vector3(0.2f, 0.2f, 1), Vector3.One, 0, 0.35f, Ease.OutBack)
            .Alpha("Banner", 0, 1, 0, 0.2f)
            .Alpha("Banner", 1, 0, 2.5f, 0.4f)
            .SetActive("Banner", 2.95f, false);
        var group = banner.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var animator = Retriggered(holder, "Wave", show);
        return (animator, waveText, fasterText);
    }

    private static SlidingNumber BuildScore(SceneObject hud)
    {
        var box = UiBuild.Rect("Score", hud.Transform, _topLeft, new Vector2(40, -30), new Vector2(420, 150), new Vector2(0, 1));
        UiBuild.Label(UiBuild.Rect("Caption", box.Transform, _topLeft, Vector2.Zero, new Vector2(420, 50), new Vector2(0, 1)), "SCORE", 40, UiBuild.Cream, TextAlignment.MiddleLeft);
        var number = UiBuild.Rect("Value", box.Transform, _topLeft, new Vector2(0, -50), new Vector2(420, 95), new Vector2(0, 1));
        return UiBuild.Number(number, 84, UiBuild.Sun, TextAlignment.MiddleLeft);
    }

    private static SceneObject[] BuildLives(SceneObject hud)
    {
        var row = UiBuild.Rect("HealthBar", hud.Transform, _top, new Vector2(0, -80), new Vector2(330, 100));
        var icons = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var slot = UiBuild.Rect("Life" + i, row.Transform, _centre, new Vector2((i - 1) * 110, 0), new Vector2(90, 80));
            UiBuild.Picture(slot, "LifeIconEmpty");
            var heart = UiBuild.Stretch("Heart", slot.Transform);
            UiBuild.Picture(heart, "LifeIcon");
            icons[i] = heart;
        }
        return icons;
    }

    private static SlidingNumber BuildCounter(SceneObject hud, string name, string icon, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var box = UiBuild.Rect(name, hud.Transform, anchor, position, new Vector2(260, 110), pivot);
        var iconObj = UiBuild.Rect("Icon", box.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(90, 90), new Vector2(0, 0.5f));
        UiBuild.Picture(iconObj, icon);
        var value = UiBuild.Rect("Value", box.Transform, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150, 100), new Vector2(0, 0.5f));
        return UiBuild.Number(value, 72, UiBuild.Cream, TextAlignment.MiddleLeft);
    }

    private static SceneObject BuildPause(SceneObject canvas, GameScreen screen)
    {
        var pause = UiBuild.Stretch("PauseUI", canvas.Transform);
        UiBuild.Panel(pause, new Color(0.05f, 0.1f, 0.15f, 0.6f));
        var card = UiBuild.Rect("Card", pause.Transform, _centre, Vector2.Zero, new Vector2(700, 560));
        UiBuild.Panel(card, new Color(0.16f, 0.71f, 0.96f));
        UiBuild.Label(UiBuild.Rect("Title", card.Transform, _top, new Vector2(0, -80), new Vector2(600, 100)), "PAUSED", 84, Color.White);

        void Resume() => screen.PauseGame(false);

        void ToMenu()
        {
            screen.PauseGame(false);
            screen.LeaveRun();
        }

        var phone = UiBuild.Stretch("Phone", card.Transform);
        UiBuild.Button("Resume", phone.Transform, _centre, new Vector2(0, 10), new Vector2(460, 120), "RESUME", new Color(0.26f, 0.63f, 0.28f), Resume);
        UiBuild.Button("MainMenu", phone.Transform, _centre, new Vector2(0, -150), new Vector2(460, 120), "MAIN MENU", new Color(0.9f, 0.32f, 0.2f), ToMenu);

        var tv = UiBuild.Stretch("Television", card.Transform);
        var keys = tv.AddComponent<PausePanelKeys>();
        var resume = UiBuild.Button("Resume", tv.Transform, _centre, new Vector2(0, 10), new Vector2(460, 120), "RESUME", new Color(0.26f, 0.63f, 0.28f), Resume);
        var menu = UiBuild.Button("MainMenu", tv.Transform, _centre, new Vector2(0, -150), new Vector2(460, 120), "MAIN MENU", new Color(0.9f, 0.32f, 0.2f), ToMenu);
        keys.Buttons = [resume, menu];
        keys.Highlights = [Highlight(resume), Highlight(menu)];
        UiBuild.Label(UiBuild.Rect("Hint", tv.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(640, 50)), "Arrows choose  -  OK confirms", 30, UiBuild.Cream);

        var switcher = pause.AddComponent<ObjectSwitcher>();
        switcher.ObjectForMobile = phone;
        switcher.ObjectForTV = tv;
        tv.SetActive(false);
        pause.SetActive(false);
        return pause;
    }

    private static SceneObject Highlight(Button button)
    {
        var frame = UiBuild.Rect("Highlight", button.Transform, _centre, Vector2.Zero, new Vector2(500, 150));
        UiBuild.Panel(frame, new Color(1, 0.92f, 0.23f, 0.55f)).RaycastTarget = false;
        frame.Transform.SetAsFirstSibling();
        return frame;
    }

    private static (Animator Animator, SceneObject Menu, Button Play) BuildMainMenu(SceneObject canvas, GameScreen screen)
    {
        var holder = UiBuild.Stretch("MenuRoot", canvas.Transform);
        var menu = UiBuild.Stretch("MainMenu", holder.Transform);
        var group = menu.AddComponent<CanvasGroup>();
        UiBuild.Picture(UiBuild.Stretch("Background", menu.Transform), "GameBackground", preserveAspect: false);
        UiBuild.Picture(UiBuild.Rect("Title", menu.Transform, _top, new Vector2(0, -230), new Vector2(1100, 300)), "GameTitle");
        var play = UiBuild.Button("Play", menu.Transform, _centre, new Vector2(0, -120), new Vector2(520, 170), "PLAY", new Color(1f, 0.44f, 0.26f), screen.StartGame);
        var best = UiBuild.Rect("Best", menu.Transform, _centre, new Vector2(0, -270), new Vector2(800, 70));
        best.AddComponent<BestScoreLabel>().Text = UiBuild.Label(best, "", 44, UiBuild.Cream);
        UiBuild.Label(UiBuild.Rect("Hint", menu.Transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1400, 60)),
            "Shoot left and right: tap a side, or Left / Right, A / D. Never shoot a bomb!", 34, UiBuild.Cream);
        menu.SetActive(false);
        _ = group;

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
        return (animator, menu, play);
    }

    private static LoadingUI BuildLoading(SceneObject canvas)
    {
        var root = UiBuild.Stretch("LoadingUI", canvas.Transform);
        var bar = UiBuild.Rect("Bar", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 44));
        UiBuild.Panel(bar, new Color(0, 0, 0, 0.35f));
        var fill = UiBuild.Stretch("Fill", bar.Transform);
        var fillImage = UiBuild.Panel(fill, UiBuild.Sun);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        var text = UiBuild.Label(UiBuild.Rect("Progress", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(400, 60)), "0 %", 40, Color.White);
        var loading = root.AddComponent<LoadingUI>();
        loading.Slider = fillImage;
        loading.ProgressText = text;
        loading.MinimumShowSeconds = 1.5f;
        root.SetActive(false);
        return loading;
    }
}
