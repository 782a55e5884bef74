using System.Collections;
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.Hosting;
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
    private bool _hadFocus = true;
    private int? _nextSeed;
    private bool? _nextTelevision;

    private readonly List<GamePanel> _panels = [];

    public SceneObject? UnitTest;
    public CrosshairSettings CrosshairSettings = null!;
    public CharacterController CharacterController = null!;
    public ObstacleSetting ObstacleSetting = null!;
    public WaveSettings WaveSettings = null!;
    public HealthBarSettings HealthBarSettings = null!;
    public PopupGameOver PopupGameOver = null!;
    public ScoreCountSetting ScoreCountSetting = null!;
    public LoadingUI LoadingUI = null!;

    /// <summary>Records each run as it is played; none records nothing.</summary>
    public RunRecorder? Recorder;

    /// <summary>The menu's art alone, on show from the splash until the menu itself, so the first questions never sit on black.</summary>
    public SceneObject? StartBackdrop;
    public SceneObject? NotificationAchievements;
    public SceneObject PauseButton = null!;

    /// <summary>The coin bar, shown exactly when the run view is hidden.</summary>
    public CoinBarUI? CoinBarUI;

    /// <summary>Asks the player to rate the game on the way back to the menu; none until that question exists.</summary>
    public IRatePrompt? RatePrompt;

    /// <summary>The games-service reports; none until that service exists.</summary>
    public IPlayGamesReports? Reports;

    /// <summary>Where the television flag comes from; fixed when the screen is created.</summary>
    public Func<bool> DetectTelevision = Helper.IsAndroidTv;

    /// <summary>Runs the login sequence and calls back when it is done; none runs the local start instead.</summary>
    public Action<Action>? LoginSequence;

    /// <summary>Whether the player is signed in to the games service; the login layer provides it.</summary>
    public Func<bool> IsPlatformLogin = () => false;

    /// <summary>True when the device runs in television mode.</summary>
    public bool IsAndroidTv { get; private set; }

    /// <summary>The loading steps have all completed and the main menu is up.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The menu is closing for a run that has not begun yet.</summary>
    public bool IsStartingRun => _starting;

    /// <summary>A run is in progress or being started.</summary>
    public bool IsInRun => MainGame.ActiveInHierarchy;

    /// <summary>The panels in the order they were added; a later one lies above an earlier one and gets the back key first.</summary>
    public IReadOnlyList<GamePanel> Panels => _panels;

    public MainMenuPanel Menu => (MainMenuPanel)Panel(GamePanelKeys.Menu);

    public Animator MainMenuAnimator => Menu.Animator;

    public SceneObject MainMenu => Menu.View;

    public SceneObject? SelectorMenu => Menu.SelectorMenu;

    /// <summary>The in-run interface.</summary>
    public SceneObject MainGame => Panel(GamePanelKeys.Run).View;

    public SceneObject WorldGame => ((RunPanel)Panel(GamePanelKeys.Run)).World;

    /// <summary>Counts a resumed run back in; none resumes at once.</summary>
    public ResumeCountdown? Countdown;

    public SceneObject PauseUI => Panel(GamePanelKeys.Pause).View;

    /// <summary>Where records are played again; none in a scene built without it.</summary>
    public ReplayPanel? ReplayView => TryGetPanel(GamePanelKeys.Replay) as ReplayPanel;

    /// <summary>The run view shows a record played again, not a run of the player's.</summary>
    public bool IsWatching => ReplayView is { IsWatching: true };

    /// <summary>The record of the player's last run that ended in a game over, for the game-over popup's offer.</summary>
    public RunRecord? LastRun { get; private set; }

    /// <summary>Adds a panel to the screen; panels added later lie above earlier ones.</summary>
    public void AddPanel(GamePanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (TryGetPanel(panel.Key) != null)
        {
            throw new InvalidOperationException($"The game screen already has a panel '{panel.Key}'.");
        }

        panel.Screen = this;
        _panels.Add(panel);
    }

    /// <summary>The panel named <paramref name="key"/>, or null while no such panel is built.</summary>
    public GamePanel? TryGetPanel(string key)
    {
        foreach (var panel in _panels)
        {
            if (panel.Key == key)
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>The panel named <paramref name="key"/>; asking for one that is not built is a fault of the scene.</summary>
    public GamePanel Panel(string key) =>
        TryGetPanel(key) ?? throw new InvalidOperationException($"The game screen has no panel '{key}'.");

    /// <summary>The open panel that lies highest, which the back and confirm keys go to.</summary>
    public GamePanel? TopPanel()
    {
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            if (_panels[i].IsOpen)
            {
                return _panels[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Opens (<paramref name="check"/> true) or closes the panel <paramref name="key"/> over the main menu:
    /// the menu steps back behind it and comes forward after it; the coin bar shows with the panel when
    /// the panel wants it and always on the bare menu.
    /// </summary>
    public void ShowOverMenu(string key, bool check)
    {
        var panel = Panel(key);
        if (check)
        {
            if (!panel.ShowsMenuBehind)
            {
                Menu.Cover();
            }

            CoinBarUI?.SetActive(panel.ShowsCoinBar);
            panel.Open();
        }
        else
        {
            if (!panel.ShowsMenuBehind)
            {
                Menu.Uncover();
            }

            CoinBarUI?.SetActive(true);
            CoinBarUI?.SetMenuPosition();
            panel.Close();
        }
    }

    public void ShowShop(bool check) => ShowOverMenu(GamePanelKeys.Shop, check);

    public void ShowAchievement(bool check)
    {
        CheckAchievementNotification();
        ShowOverMenu(GamePanelKeys.Achievements, check);
    }

    public void ShowOption(bool check) => ShowOverMenu(GamePanelKeys.Options, check);

    public void ShowTutorial(bool check) => ShowOverMenu(GamePanelKeys.Tutorial, check);

    /// <summary>The leaderboard when the games service is there and the player is signed in to it, else a message why not.</summary>
    public void ShowLeaderboard()
    {
        if (!DataStatic.Instance!.IsPlayServicesAvailable)
        {
            Manager.Instance!.Popup.Info.SetTermText("NoPlayServices").Show();
        }
        else if (IsPlatformLogin())
        {
            ShowOverMenu(GamePanelKeys.Leaderboard, true);
        }
        else
        {
            Manager.Instance!.Popup.Info.SetTermText("SomeFeatureDisable").Show();
        }
    }

    /// <summary>
    /// Starts a run on the play seed <paramref name="seed"/> instead of a fresh one (a record played again),
    /// thrown as on a television when <paramref name="television"/> says so, else as this screen throws.
    /// </summary>
    public void StartGame(int seed, bool? television = null)
    {
        _nextSeed = seed;
        _nextTelevision = television;
        StartGame();
    }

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
        Countdown?.Cancel();
        Time.TimeScale = check ? 0 : 1;
        var pause = Panel(GamePanelKeys.Pause);
        pause.View.GetComponent<ObjectSwitcher>()?.Sync(IsAndroidTv);
        if (check)
        {
            pause.Open();
        }
        else
        {
            pause.Close();
        }
    }

    /// <summary>The pause panel's resume: the panel closes and the run goes on after the 3-2-1 count.</summary>
    public void ResumeGame()
    {
        if (Countdown is null)
        {
            PauseGame(false);
            return;
        }

        Panel(GamePanelKeys.Pause).Close();
        Countdown.Begin(() => Time.TimeScale = 1);
    }

    public void StopWave() => WaveSettings.GameOver();

    public void GameOver()
    {
        if (ReplayView is { IsWatching: true } replay)
        {
            // A record played again settles nothing: its end is the replay's own card.
            replay.End();
            return;
        }

        LastRun = Recorder?.LastRecord;
        Recorder?.SaveLast();
        ShowResult();
    }

    /// <summary>Plays <paramref name="record"/> in the run view as <paramref name="name"/>'s run (see <see cref="ReplayPanel.Play"/>).</summary>
    public bool Watch(RunRecord record, string? name, Action? back = null) => ReplayView?.Play(record, name, back) ?? false;

    /// <summary>Plays the automatic player's sample run (<c>--show replay</c>).</summary>
    public void WatchSample()
    {
        if (ReplayView is { } replay)
        {
            replay.Play(SampleRun.Make(EngineRuntime.Require().Options.AssetsDir), null, null, "Replay/Sample");
        }
    }

    /// <summary>The game-over popup's offer: the run just played, and back to the popup after.</summary>
    public void WatchLastRun()
    {
        if (LastRun is not { } record || ReplayView is not { } replay)
        {
            return;
        }

        // The run's HUD as it ended, to stand behind the result again once the record has been watched.
        var (score, ammo, clays) = (ScoreCountSetting.Score.Shown, CharacterController.SlidingNumberAmmo.Shown, ObstacleSetting.SkeetCountText.Shown);
        var lives = Array.ConvertAll(HealthBarSettings.HealthBar, life => life.ActiveSelf);
        void BackToResult()
        {
            ScoreCountSetting.Score.ShowAt(score);
            CharacterController.SlidingNumberAmmo.ShowAt(ammo);
            ObstacleSetting.SkeetCountText.ShowAt(clays);
            for (var i = 0; i < lives.Length; i++)
            {
                HealthBarSettings.HealthBar[i].SetActive(lives[i]);
            }

            PopupGameOver.Reopen();
        }

        PopupGameOver.DeactivatePopup();
        if (!replay.Play(record, null, BackToResult))
        {
            PopupGameOver.Reopen();
            return;
        }

        if (IsPlatformLogin())
        {
            Manager.Instance!.Login.Services.LoadName(name =>
            {
                if (replay.Record == record && name is { Length: > 0 })
                {
                    replay.ShowName(name);
                }
            });
        }
    }

    /// <summary>Starts <paramref name="record"/>'s run again over the run view, as a retry does.</summary>
    internal void RestartRecorded(RunRecord record)
    {
        CharacterController.StartGameCharacter();
        CharacterController.Face(record.FacingLeft);
        _nextSeed = record.Seed;
        RetryGame();
    }

    /// <summary>A record stops being played: the player's shots, equipment, scores and records count again.</summary>
    internal void EndRecorded()
    {
        CharacterController.Replay = null;
        ScoreCountSetting.CountsForPlayer = true;
        if (Recorder is { } recorder)
        {
            recorder.KeepsRecord = true;
        }

        CharacterController.SetCharacter();
        CrosshairSettings.SetCrosshair();
        PauseButton.SetActive(!IsAndroidTv);
    }

    private void ShowResult()
    {
        PopupGameOver.RunRecord = Recorder?.LastRecord;
        PopupGameOver.Show(WaveSettings.GetWaveNow(), ScoreCountSetting.GetScore(), ScoreCountSetting.GetTotalSkeet(), ScoreCountSetting.GetTotalBomb());
    }

    public bool CheckGameOver() => WaveSettings.GetWaveSettings();

    public void RetryGame()
    {
        ObstacleSetting.ResetObstaclePosition();
        ScoreCountSetting.ResetPoint();
        HealthBarSettings.ResetHealth();
        BeginRun();
    }

    /// <summary>
    /// Starts the waves on a play seed of the run's own and a fresh physics clock, so the run depends on
    /// nothing before it but its seed, equipment and side, and records it.
    /// </summary>
    private void BeginRun()
    {
        var seed = _nextSeed ?? unchecked((int)GameRandom.Source.NextUInt());
        var television = _nextTelevision ?? IsAndroidTv;
        _nextSeed = null;
        _nextTelevision = null;
        GameRandom.Seed(seed);
        EngineRuntime.Require().Loop.ResetPhysicsClock();
        CharacterController.ClearPress();
        var user = DataSelf.Instance!.User!;
        var watched = ReplayView is { IsWatching: true } replay ? replay : null;
        var equipment = watched?.Record!.Equipment ?? new Equipment(user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair);
        ScoreCountSetting.CountsForPlayer = watched is null;
        if (Recorder is { } recorder)
        {
            recorder.KeepsRecord = watched is null;
        }

        if (watched is not null)
        {
            CharacterController.Replay = new RecordedShots(watched.Record!.Shots);
            television = watched.Record.Television;
        }

        // The throw speed belongs to the run, so a record plays at the speed it was played at, whatever this screen is.
        ObstacleSetting.HalfSpeed = television;
        Recorder?.Begin(seed, equipment, CharacterController.IsFacingLeft, television);
        watched?.Steps!.Begin();
        WaveSettings.NewGame();
    }

    public void GotoMainMenu()
    {
        SetRateGames();
        CheckAchievementNotification();
        CoinBarUI?.SetActive(true);
        CoinBarUI?.SetMenuPosition();
        RefreshTovikCoin();
        SetActiveGame(false);
        CheckAchievementGooglePlay();
        Menu.Open();
    }

    /// <summary>Developer aid: 2000 coins, stored at once.</summary>
    public void SetCheat()
    {
        DataSelf.Instance!.User.TovikCoin += 2000;
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        RefreshTovikCoin();
    }

    /// <summary>Lets the coin bar count to the player's balance; the shop and the achievement claims call it after a change.</summary>
    public void RefreshTovikCoin() => CoinBarUI?.RefreshTovikCoin();

    /// <summary>Offers the rating question while the games service is usable, the player has not rated and the counter has run down.</summary>
    public void SetRateGames()
    {
        if (DataStatic.Instance!.IsPlayServicesAvailable && !DataSelf.Instance!.User.IsAlreadyRate && DataStatic.Instance.CheckRateCount <= 0)
        {
            RatePrompt?.Show();
        }
    }

    /// <summary>Shows the badge on the achievements button while a completed achievement waits to be claimed.</summary>
    public void CheckAchievementNotification()
    {
        if (NotificationAchievements is { } badge && DataSelf.Instance!.Achievement is { } record)
        {
            badge.SetActive(record.ClaimedAchievement.Count != record.CompletedAchievement.Count);
        }
    }

    /// <summary>Shows or hides the run view; when it goes, every panel of the run goes with it.</summary>
    public void SetActiveGame(bool check)
    {
        // The display stays awake while a run is on screen: nobody touches the mouse while watching the clays.
        Application.KeepScreenOn = check;
        foreach (var panel in _panels)
        {
            if (!panel.BelongsToRun)
            {
                continue;
            }

            if (!check)
            {
                panel.Close();
            }
            else if (panel.OpensWithRun)
            {
                panel.Open();
            }
        }

        CoinBarUI?.SetActive(!check);
    }

    /// <summary>The loading bar has filled: the menu takes the remote, and a new player sees the tutorial once it is built.</summary>
    public void SetFinishLoading()
    {
        Log.Info(FormattableString.Invariant($"Main menu ready {Time.RealTimeSinceStartup:0.00} s after the first frame."));
        SelectorMenu?.SetActive(true);
        if (DataSelf.Instance!.User is { HasDoneTutorial: false } && TryGetPanel(GamePanelKeys.Tutorial) is TutorialPanel tutorial)
        {
            tutorial.OpenWhenFree();
        }
    }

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

    protected override Task StartAsync()
    {
        LoadingUI.OnFinish = SetFinishLoading;
        LoadingUI.Initialize();
        if (Manager.Instance!.FrontLoading is { } front)
        {
            front.SetActive(true);
            front.GetComponent<TweenScale>()?.Play();
        }
        if (LoginSequence is null && !OnlinePlay.Connect(this))
        {
            // Without a server the login still runs its own steps (tables, clock, the day's achievements,
            // ads, consent); its sign-in and server steps pass as not signed in.
            LoginSequence = done => Manager.Instance!.Login.DoLoginSequence(done);
        }
        LoginSequence!(() => _ = LoginFinishedAsync());
        return Task.CompletedTask;
    }

    protected override void Update()
    {
        PauseOnFocusLoss();
        // A run in play is drawn at the full frame rate; the menu and a paused run rest while nothing changes.
        FrameRest.Current.KeepDrawing = IsInRun && Time.TimeScale > 0f;
        if (PopupBase.BlocksScreen)
        {
            return;
        }

        // Confirm and the arrows without a remote: see KeyFocus.
        if (Input.GetKeyDown(Key.Back))
        {
            TopPanel()?.Back();
        }
    }

    /// <summary>A run in play pauses the moment the window loses the focus or is minimised.</summary>
    private void PauseOnFocusLoss()
    {
        var focused = Application.IsFocused;
        if (_hadFocus && !focused && IsInRun && !CheckGameOver() && !PauseUI.ActiveSelf)
        {
            if (ReplayView is { IsWatching: true } replay)
            {
                replay.SetPaused(true);
            }
            else
            {
                PauseGame(true);
            }
        }

        _hadFocus = focused;
    }

    private async Task LoginFinishedAsync()
    {
        var music = Manager.Instance!.Audio.GetAudioSource(Enum.Sound.MainBGM);
        music.Loop = true;
        music.Play();
        LoadingUI.MaxProgress = 0.1f;
        if (TryGetPanel(GamePanelKeys.Shop) is ShopUI shop)
        {
            await shop.Init();
        }
        LoadingUI.MaxProgress = 0.2f;
        await CharacterController.Init();
        LoadingUI.MaxProgress = 0.3f;
        await CrosshairSettings.Init();
        LoadingUI.MaxProgress = 0.4f;
        await ObstacleSetting.Init();
        LoadingUI.MaxProgress = 0.5f;
        await WaveSettings.Init();
        LoadingUI.MaxProgress = 0.6f;
        if (TryGetPanel(GamePanelKeys.Achievements) is AchievementSettings achievements)
        {
            await achievements.Init();
        }
        LoadingUI.MaxProgress = 0.7f;
        CheckAchievementNotification();
        RefreshTovikCoin();
        if (IsAndroidTv)
        {
            PauseButton.SetActive(false);
        }
        Log.Debug(JsonConvert.SerializeObject(DataSelf.Instance!.User));
        Manager.Instance!.FrontLoading?.SetActive(false);
        MainMenu.SetActive(true);
        StartBackdrop?.SetActive(false);
        CoinBarUI?.SetActive(true);
        LoadingUI.MaxProgress = 0.8f;
        await base.StartAsync();
        LoadingUI.MaxProgress = 1f;
        IsReady = true;
    }

    private IEnumerator RunStart()
    {
        ObstacleSetting.ResetObstaclePosition();
        if (!IsWatching)
        {
            var user = DataSelf.Instance!.User!;
            foreach (var id in (ShopId[])[user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair])
            {
                if (user.ShopDictionary.TryGetValue(id, out var item))
                {
                    item.IsUsed = true;
                }
            }
            Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        }
        Menu.Close();
        yield return Wait.Seconds(0.4f);
        SetActiveGame(true);
        yield return Wait.Seconds(0.3f);
        CharacterController.StartGameCharacter();
        ScoreCountSetting.ResetPoint();
        HealthBarSettings.ResetHealth();
        BeginRun();
        _starting = false;
    }
}
