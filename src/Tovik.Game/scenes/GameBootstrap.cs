using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Teaches a freshly started engine the game: its data assets, templates and scenes. The desktop
/// entry and the tests call it once per engine, then <see cref="Start"/> to enter the first scene.
/// </summary>
public static class GameBootstrap
{
    /// <summary>The host's settings (settings files, environment, command line), for the game's own options; each engine has its own.</summary>
    public static Settings Settings
    {
        get => GameRuntimeState.Find()?.Settings ?? Settings.Empty;
        private set => GameRuntimeState.Current.Settings = value;
    }

    /// <summary>Registers the data assets, templates and scenes with the running engine.</summary>
    public static void Register(Settings? settings = null)
    {
        Settings = settings ?? Settings.Empty;
        GameSettings.Source = Settings.GetString;

        // Read now so that a bad value stops the start with a clear line rather than later, in the game screen.
        Helper.IsAndroidTv();
        GameLanguage.Requested(Settings);
        Secrets.Check();
        GPGSIds.Check();
        ServicesAvailability.GetStatus();
        ConnectionSettings.Check();
        JsonAsset.Register<SceneData>();
        JsonAsset.Register<GameInitData>();

        Templates.Register(LoadingFrontTemplate.Key, LoadingFrontTemplate.Build);
        Templates.Register(LoadingBackTemplate.Key, LoadingBackTemplate.Build);
        PopupTemplates.Register();
        TutorialTemplates.Register();
        ShooterTemplates.Register();
        Templates.Register(ShopBuilder.CardKey, ShopBuilder.BuildCard);
        Templates.Register(AchievementsBuilder.BoxKey, AchievementsBuilder.BuildBox);

        Scenes.Register((int)Enum.Scene.Splash, SplashScene.Name, SplashScene.Build);
        Scenes.Register((int)Enum.Scene.Game, GameScene.Name, GameScene.Build);
    }

    /// <summary>Loads the splash scene, which leads on to the game.</summary>
    public static SceneLoadOperation Start() => Scenes.Load((int)Enum.Scene.Splash);

    /// <summary>Starts the game as <see cref="Start"/> does and plays <paramref name="record"/> once the menu is up.</summary>
    public static ReplayStart Watch(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Start();
        var start = new SceneObject("ReplayStart").AddComponent<ReplayStart>();
        start.Record = record;
        return start;
    }

    /// <summary>Skips the splash and opens one screen, panel or popup of <see cref="ShowCatalog"/> on its own.</summary>
    public static ShowStage Show(string name)
    {
        var entry = ShowCatalog.Find(name)
            ?? throw new ArgumentException($"Nothing to show under '{name}'; the names are: {string.Join(", ", ShowCatalog.Names)}.", nameof(name));
        var stage = new SceneObject("ShowStage").AddComponent<ShowStage>();
        stage.Entry = entry;
        return stage;
    }
}
