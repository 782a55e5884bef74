/*
 * Assembles a run in three stages: the components on one root object, then the world, canvases and
 * panels, then the references between them. The components are created empty first, because the
 * zone, HUD and panel builders take them as arguments and hold on to them before they are wired.
 * What the builders return (the world, the HUD view, the pause panel, the popup) supplies the
 * references assigned afterwards. AddAutoplay is a separate, later step that works only on a
 * screen Build has finished, since it copies the wired controller, crosshairs and popup from it.
 */
using Tovik.Engine;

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
        var recorder = root.AddComponent<RunRecorder>();
        root.AddComponent<KeyFocus>().Screen = screen;

        var world = GameWorldBuilder.Build();
        // The world starts hidden. RunPanel and the character controller both receive this same
        // root below.
        world.Root.SetActive(false);

        // The number is the sorting order, and the canvases are not created in that order: start
        // 3, loading 4, menu 5, coin bar 9, game 10, pause 30, game over 50. Fit a new canvas into
        // this sequence by its number, not by its place in the code.
        var hudCanvas = SceneParts.Canvas("GameCanvas", 10);
        var pauseCanvas = SceneParts.Canvas("PauseCanvas", 30);
        var menuCanvas = SceneParts.Canvas("MenuCanvas", 5);
        // The menu's art shows from the splash on, with the loading bar over it; the menu covers both when it comes.
        var startCanvas = SceneParts.Canvas("StartCanvas", 3);
        var loadingCanvas = SceneParts.Canvas("LoadingCanvas", 4);
        var popupCanvas = SceneParts.Canvas("GameOverCanvas", 50);
        var coinBarCanvas = SceneParts.Canvas("CoinBarCanvas", 9);

        // The zones only take references here: obstacles, health and scoreCount have none of their
        // own references set until further down.
        var leftZone = CrosshairZoneBuilder.Build(world.LeftZone, obstacles, health, scoreCount, screen, world.Root, "Left");
        var rightZone = CrosshairZoneBuilder.Build(world.RightZone, obstacles, health, scoreCount, screen, world.Root, "Right");

        // Panels added later lie above earlier ones: the back key goes to the highest open one.
        screen.AddPanel(MainMenuBuilder.Build(menuCanvas, screen));
        var hud = HudBuilder.Build(hudCanvas, character, () => screen.PauseGame(true));
        // The panel component sits on the canvas object, while the view it is given is the HUD
        // root below it, which HudBuilder leaves inactive.
        var run = hudCanvas.AddComponent<RunPanel>();
        run.View = hud.Root;
        run.World = world.Root;
        screen.AddPanel(run);
        var pause = PausePanelBuilder.Build(pauseCanvas, screen);
        screen.AddPanel(pause);
        screen.AddPanel(TutorialUiBuilder.Build(screen));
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

        // From here on it is plain wiring. Several references go both ways, such as obstacles to
        // screen and screen to obstacles, which is why no component could take the others when it
        // was created.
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
        // The same touch area goes to the input component below, so two components hold the object
        // that HudBuilder leaves inactive.
        waves.TouchArea = hud.TouchArea;

        health.HealthBar = hud.Lives;
        health.BombAnimation = world.Explosion;
        health.Shake = world.Shake;
        health.Flash = hud.Flash;
        health.WaveSettings = waves;
        health.GameScreen = screen;

        scoreCount.Score = hud.Score;

        input.CharacterController = character;
        input.GameScreen = screen;
        input.TouchArea = hud.TouchArea;

        screen.CrosshairSettings = crosshairs;
        screen.CharacterController = character;
        screen.Recorder = recorder;
        // Screen, character, waves and score share one recorder, so what each of them reports ends
        // up in the same run record.
        character.Recorder = recorder;
        waves.Recorder = recorder;
        scoreCount.Recorder = recorder;
        screen.ObstacleSetting = obstacles;
        screen.WaveSettings = waves;
        screen.HealthBarSettings = health;
        screen.PopupGameOver = popup;
        // The three ad callbacks look up Manager.Instance when they are called, not while the
        // scene is built. A missing instance therefore fails at the call, not here.
        popup.ShowRewardedVideo = (reward, close) => Manager.Instance!.Login.Ads.ShowRewardedVideo(reward, close);
        popup.ShowInterstitial = close => Manager.Instance!.Login.Ads.ShowInterstitial(close);
        popup.ShowAdsPromotion = () => Manager.Instance!.Popup.AdsPromotion.Show();
        // Unlike the callbacks above, this is read once during the build; without a Manager
        // instance the prompt is simply null.
        screen.RatePrompt = Manager.Instance?.Popup.Rate;
        screen.ScoreCountSetting = scoreCount;
        screen.LoadingUI = loading;
        screen.StartBackdrop = SceneParts.MenuBackdrop(startCanvas.Transform);
        screen.CoinBarUI = CoinBarBuilder.Build(coinBarCanvas);
        // Registered panels each get a canvas of their own and are added after the built-in ones,
        // so an open one takes the back key first.
        foreach (var panel in PanelRegistry.Entries)
        {
            screen.AddPanel(panel.Build(SceneParts.Canvas(panel.Canvas, panel.SortOrder), screen));
        }

        screen.PauseButton = hud.PauseButton.SceneObject;
        screen.UnitTest = UnitTestPanelBuilder.BuildIfEnabled(root.Transform);
        return screen;
    }

    /// <summary>Adds the automatic player to a built scene.</summary>
    public static AutoplayBot AddAutoplay(GameScreen screen, float reactionSeconds, float missChance)
    {
        // The bot lives on the screen's own object. The reads below need CharacterController and
        // its Crosshair to be set already, so call this after Build.
        var bot = screen.SceneObject.AddComponent<AutoplayBot>();
        bot.GameScreen = screen;
        bot.CharacterController = screen.CharacterController;
        bot.LeftCrosshair = screen.CharacterController.Crosshair.LeftCrosshair;
        bot.RightCrosshair = screen.CharacterController.Crosshair.RightCrosshair;
        bot.PopupGameOver = screen.PopupGameOver;
        // The retry button is looked up at each call, and nothing happens while the popup has
        // none.
        bot.Retry = () => screen.PopupGameOver.RetryButton?.Press();
        bot.ReactionSeconds = reactionSeconds;
        bot.MissChance = missChance;
        return bot;
    }
}
