using System.Collections;
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The one screen of the game scene: brings the scene up after the splash, switches between the
/// main menu and a run, starts, pauses, restarts and ends runs, and handles the back key. The rules
/// of the run live in the wave, launch, shooter and scoring components it wires together.
/// </summary>
public class GameScreen : ScreenBase, ITelevisionScreen
{
    private bool _starting;

    public Animator MainMenuAnimator = null!;
    public SceneObject? UnitTest;
    public CrosshairSettings CrosshairSettings = null!;
    public CharacterController CharacterController = null!;
    public ObstacleSetting ObstacleSetting = null!;
    public WaveSettings WaveSettings = null!;
    public HealthBarSettings HealthBarSettings = null!;
    public PopupGameOver PopupGameOver = null!;
    public ScoreCountSetting ScoreCountSetting = null!;
    public SceneObject MainMenu = null!;
    public SceneObject MainGame = null!;
    public SceneObject WorldGame = null!;
    public SceneObject PauseUI = null!;
    public LoadingUI LoadingUI = null!;
    public SceneObject? SelectorMenu;
    public SceneObject? NotificationAchievements;
    public SceneObject PauseButton = null!;

    /// <summary>The main menu's play control.</summary>
    public Button? PlayButton;

    /// <summary>The coin bar, shown exactly when the run view is hidden; none until the shop exists.</summary>
    public SceneObject? CoinBar;

    /// <summary>The games-service reports; none until that service exists.</summary>
    public IPlayGamesReports? Reports;

    /// <summary>Where the television flag comes from; fixed when the screen is created.</summary>
    public Func<bool> DetectTelevision = Helper.IsAndroidTv;

    /// <summary>Runs the login sequence and calls back when it is done; none runs the local start instead.</summary>
    public Action<Action>? LoginSequence;

    /// <summary>True when the device runs in television mode.</summary>
    public bool IsAndroidTv { get; private set; }

    /// <summary>The loading steps have all completed and the main menu is up.</summary>
    public bool IsReady { get; private set; }

    /// <summary>A run is in progress or being started.</summary>
    public bool IsInRun => MainGame.ActiveInHierarchy;

    public void StartGame()
    {
        // A second press while the menu is closing must not start a second run.
        if (_starting || IsInRun)
        {
            return;
        }
        _starting = true;
        StartRoutine(RunStart());
    }

    /// <summary>Ends the run in progress without a result and goes back to the main menu (the pause panel's menu button).</summary>
    public void LeaveRun()
    {
        StopWave();
        ObstacleSetting.ResetObstaclePosition();
        GotoMainMenu();
    }

    public void PauseGame(bool check)
    {
        Time.TimeScale = check ? 0 : 1;
        PauseUI.GetComponent<ObjectSwitcher>()?.Sync(IsAndroidTv);
        PauseUI.SetActive(check);
    }

    public void StopWave() => WaveSettings.GameOver();

    public void GameOver() => PopupGameOver.Show(WaveSettings.GetWaveNow(), ScoreCountSetting.GetScore(), ScoreCountSetting.GetTotalSkeet(), ScoreCountSetting.GetTotalBomb());

    public bool CheckGameOver() => WaveSettings.GetWaveSettings();

    public void RetryGame()
    {
        ObstacleSetting.ResetObstaclePosition();
        ScoreCountSetting.ResetPoint();
        HealthBarSettings.ResetHealth();
        WaveSettings.NewGame();
    }

    public void GotoMainMenu()
    {
        CoinBar?.SetActive(true);
        SetActiveGame(false);
        CheckAchievementGooglePlay();
        MainMenuAnimator.SetTrigger("open");
    }

    /// <summary>Developer aid: 2000 coins, stored at once.</summary>
    public void SetCheat()
    {
        DataSelf.Instance!.User.TovikCoin += 2000;
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
    }

    public void SetActiveGame(bool check)
    {
        WorldGame.SetActive(check);
        MainGame.SetActive(check);
        CoinBar?.SetActive(!check);
    }

    public void SetFinishLoading() => SelectorMenu?.SetActive(true);

    /// <summary>Reports the gun-master achievement while every weapon has been used in some run.</summary>
    private void CheckAchievementGooglePlay()
    {
        var user = DataSelf.Instance!.User;
        foreach (var row in DataStatic.Instance!.StaticShop.dataArray)
        {
            if (row.SHOPTYPE == ShopType.Weapon && !(user.ShopDictionary.TryGetValue(row.SHOPID, out var item) && item.IsUsed))
            {
                return;
            }
        }
        Reports?.ReportProgress(GPGSIds.achievement_gun_master, 100);
    }

    protected override void Awake()
    {
        base.Awake();
        IsAndroidTv = DetectTelevision();
    }

    protected override async Task StartAsync()
    {
        LoadingUI.OnFinish = SetFinishLoading;
        LoadingUI.Initialize();
        if (Manager.Instance!.FrontLoading is { } front)
        {
            front.SetActive(true);
            front.GetComponent<TweenScale>()?.Play();
        }
        if (LoginSequence is { } login)
        {
            login(() => _ = LoginFinishedAsync());
            return;
        }
        LocalStart();
        await LoginFinishedAsync();
    }

    protected override void Update()
    {
        if (PopupBase.PopupStack.Count != 0 || PopupBase.AlredyTriggerClose)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Confirm) && MainMenu.ActiveInHierarchy && !IsInRun)
        {
            // Keyboard and remote players start from the menu with Confirm.
            PlayButton?.Press();
            return;
        }
        if (!Input.GetKeyDown(Key.Back))
        {
            return;
        }
        if (MainGame.ActiveInHierarchy)
        {
            PauseGame(true);
        }
        else if (MainMenu.ActiveInHierarchy)
        {
            Manager.Instance!.Audio.PlayOneShot(Enum.Sound.CloseButton);
            Manager.Instance!.Popup.Selection
                .SetQuestionText("Popup/ExitGame")
                .SetConfirmListener(Application.Quit)
                .SetQuestionSize(20)
                .SetReverse(false)
                .Show();
        }
    }

    /// <summary>
    /// Until the login sequence exists the screen reads the local records itself: the stored
    /// tables, a new profile when none is stored, and the clock from the device time.
    /// </summary>
    private static void LocalStart()
    {
        var data = DataSelf.Instance!;
        data.LoadDataFromDevice();
        if (data.User is null)
        {
            data.CreateUser("");
        }
        data.CreateTime(new DateTimeOffset(Time.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds());
        Manager.Instance!.Audio.SyncVolume();
    }

    private async Task LoginFinishedAsync()
    {
        var music = Manager.Instance!.Audio.GetAudioSource(Enum.Sound.MainBGM);
        music.Loop = true;
        music.Play();
        LoadingUI.MaxProgress = 0.1f;
        LoadingUI.MaxProgress = 0.2f;
        await CharacterController.Init();
        LoadingUI.MaxProgress = 0.3f;
        await CrosshairSettings.Init();
        LoadingUI.MaxProgress = 0.4f;
        await ObstacleSetting.Init();
        LoadingUI.MaxProgress = 0.5f;
        await WaveSettings.Init();
        LoadingUI.MaxProgress = 0.6f;
        LoadingUI.MaxProgress = 0.7f;
        if (IsAndroidTv)
        {
            PauseButton.SetActive(false);
        }
        Log.Info(JsonConvert.SerializeObject(DataSelf.Instance!.User));
        Manager.Instance!.FrontLoading?.SetActive(false);
        MainMenu.SetActive(true);
        LoadingUI.MaxProgress = 0.8f;
        await base.StartAsync();
        LoadingUI.MaxProgress = 1f;
        IsReady = true;
    }

    private IEnumerator RunStart()
    {
        ObstacleSetting.ResetObstaclePosition();
        var user = DataSelf.Instance!.User!;
        foreach (var id in (ShopId[])[user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair])
        {
            if (user.ShopDictionary.TryGetValue(id, out var item))
            {
                item.IsUsed = true;
            }
        }
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        MainMenuAnimator.SetTrigger("close");
        yield return Wait.Seconds(0.4f);
        SetActiveGame(true);
        yield return Wait.Seconds(0.3f);
        CharacterController.StartGameCharacter();
        ScoreCountSetting.ResetPoint();
        HealthBarSettings.ResetHealth();
        WaveSettings.NewGame();
        _starting = false;
    }
}
