using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Builds the game scene: the game screen and the run's components on one object that is never
/// hidden, the world, and each panel from its own builder (main menu, run view, pause panel), the
/// loading bar and the game-over popup, and wires them together the way a scene file would.
/// </summary>
public static class GameSceneBuilder
{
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
        var pauseCanvas = SceneParts.Canvas("PauseCanvas", 30);
        var menuCanvas = SceneParts.Canvas("MenuCanvas", 5);
        var loadingCanvas = SceneParts.Canvas("LoadingCanvas", 40);
        var popupCanvas = SceneParts.Canvas("GameOverCanvas", 50);

        var leftZone = Zone(world.LeftZone, obstacles, health, scoreCount, screen, world.Root, "Left");
        var rightZone = Zone(world.RightZone, obstacles, health, scoreCount, screen, world.Root, "Right");

        // Panels added later lie above earlier ones: the back key goes to the highest open one.
        screen.AddPanel(MainMenuBuilder.Build(menuCanvas, screen));
        var hud = HudBuilder.Build(hudCanvas, character, () => screen.PauseGame(true));
        var run = hudCanvas.AddComponent<RunPanel>();
        run.View = hud.Root;
        run.World = world.Root;
        screen.AddPanel(run);
        var pause = PausePanelBuilder.Build(pauseCanvas, screen);
        screen.AddPanel(pause);
        var loading = LoadingBuilder.Build(loadingCanvas);
        var popup = GameOverPopupBuilder.Build(popupCanvas, screen);

        character.World = world.Root;
        character.Crosshair = new Crosshair(leftZone, rightZone);
        character.CharaTransform = world.Shooter;
        character.SlidingNumberAmmo = hud.Ammo;
        character.PauseUI = pause.View;
        screen.Countdown = ResumeCountdownBuilder.Build(pauseCanvas, root);

        crosshairs.LeftCrosshair = leftZone;
        crosshairs.RightCrosshair = rightZone;

        obstacles.Obstacle = world.Obstacles;
        obstacles.SkeetCountText = hud.ClaysLeft;
        obstacles.CharacterController = character;
        obstacles.GameScreen = screen;

        waves.LeftScore = leftZone.ScoreSettings;
        waves.RightScore = rightZone.ScoreSettings;
        waves.ObstacleSetting = obstacles;
        waves.WaveAnimator = hud.WaveAnimator;
        waves.WaveText = hud.WaveText;
        waves.FasterText = hud.FasterText;
        waves.TouchArea = hud.TouchArea;

        health.HealthBar = hud.Lives;
        health.BombAnimation = world.Explosion;
        health.WaveSettings = waves;
        health.GameScreen = screen;

        scoreCount.Score = hud.Score;

        input.CharacterController = character;
        input.GameScreen = screen;
        input.TouchArea = hud.TouchArea;

        screen.CrosshairSettings = crosshairs;
        screen.CharacterController = character;
        screen.ObstacleSetting = obstacles;
        screen.WaveSettings = waves;
        screen.HealthBarSettings = health;
        screen.PopupGameOver = popup;
        screen.ScoreCountSetting = scoreCount;
        screen.LoadingUI = loading;
        screen.PauseButton = hud.PauseButton.SceneObject;
        screen.UnitTest = UnitTestPanelBuilder.BuildIfEnabled(root.Transform);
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
    internal static Animator Retriggered(SceneObject obj, string trigger, AnimationClip clip)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Idle")
            .AddState(trigger, clip, "Idle")
            .AddTrigger(trigger)
            .AddTransition(new AnimatorTransition(null, trigger, AnimatorCondition.Trigger(trigger)) { CanTransitionToSelf = true });
        return animator;
    }
}
