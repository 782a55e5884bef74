using System.Globalization;
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// Signs the player in and brings the player's data up to date, in seven steps that each start the
/// next when done: the games-service sign-in, the local tables, the server clock, the game-server
/// login, the profile (the server's copy wins when it has one), the day's achievements, and the
/// data-collection consent. Every step falls back to playing on the device when a service fails.
/// The first login starts behind the splash (<see cref="StartEarly"/>): its requests run while the logo shows,
/// and a step that has something to show waits until the game screen takes the login over.
/// </summary>
public class LoginManager : Component
{
    /// <summary>The consent assumed where the player cannot be asked.</summary>
    public const bool DEFAULT_CONSENT = true;

    private readonly SequenceAction _sequence = new();
    private string _userId = "";
    private string _serverToken = "";
    private bool _loggedInOnce;
    private bool _earlySignIn;
    private bool? _earlyResult;
    private Action<bool>? _earlyWaiter;
    private bool _behindSplash;
    private bool _earlyDone;
    private Action? _earlyComplete;
    private Action? _waitingToShow;

    /// <summary>The games service; the server's own one unless a test gives another.</summary>
    public IGamesServices Services { get; set; } = null!;

    private IAdvertising? _ads;

    /// <summary>The advertising layer; the service root's ads unless a test gives another.</summary>
    public IAdvertising Ads
    {
        get => _ads ?? Root.Ads;
        set => _ads = value;
    }

    public IAnalytics Analytics { get; set; } = null!;

    /// <summary>True from the start of a login until its last step.</summary>
    public bool IsLoginSequence { get; private set; }

    /// <summary>True while the local player is signed in to the games service.</summary>
    public bool IsPlatformLogin => Services.IsAuthenticated;

    /// <summary>
    /// Runs the seven steps; <paramref name="onComplete"/> fires once after the last. A login started behind the
    /// splash is taken over instead: what it waits to show is shown now, and <paramref name="onComplete"/> fires
    /// when it ends (at once if it already has).
    /// </summary>
    public void DoLoginSequence(Action? onComplete, Action? onEverySequence = null)
    {
        if (_behindSplash)
        {
            TakeOver(onComplete);
            return;
        }

        IsLoginSequence = true;
        _sequence.StartSequence(
            [ActivatePlatform, CheckLocalData, InitializeServer, CheckServerData, PopulateDynamicData, AskConsent, Finish],
            onComplete,
            onEverySequence);
    }

    /// <summary>
    /// Starts the first login while the splash shows, so the game screen finds its requests answered. Requests
    /// show no indicator or popup meanwhile, and a step that shows something waits for <see cref="DoLoginSequence"/>.
    /// </summary>
    public void StartEarly()
    {
        if (IsLoginSequence || _loggedInOnce)
        {
            return;
        }

        _behindSplash = true;
        Root.Request.Quiet = true;
        IsLoginSequence = true;
        _sequence.StartSequence([ActivatePlatform, CheckLocalData, InitializeServer, CheckServerData, PopulateDynamicData, AskConsent, Finish], () =>
        {
            _earlyDone = true;
            Util.ExecuteCallback(ref _earlyComplete);
        });
    }

    /// <summary>The game screen takes over the login started behind the splash.</summary>
    private void TakeOver(Action? onComplete)
    {
        _behindSplash = false;
        Root.Request.Quiet = false;
        if (_earlyDone)
        {
            onComplete?.Invoke();
            return;
        }

        _earlyComplete = onComplete;
        var show = _waitingToShow;
        _waitingToShow = null;
        show?.Invoke();
    }

    /// <summary>Shows at once, or, behind the splash, once the game screen takes the login over.</summary>
    private void ShowOnScreen(Action show)
    {
        if (_behindSplash)
        {
            _waitingToShow = show;
            return;
        }

        show();
    }

    /// <summary>
    /// Starts the games-service sign-in ahead of the login (behind the splash) when there is a server;
    /// the login's first step then takes its answer instead of asking again.
    /// </summary>
    public void SignInEarly()
    {
        if (_earlySignIn || Manager.Instance?.Request.ServerBase is null || !DataStatic.Instance!.IsPlayServicesAvailable || !Services.IsAvailable)
        {
            return;
        }

        _earlySignIn = true;
        Services.Authenticate(success =>
        {
            _earlySignIn = false;
            var waiter = _earlyWaiter;
            _earlyWaiter = null;
            if (waiter is null)
            {
                _earlyResult = success;
            }
            else
            {
                waiter(success);
            }
        });
    }

    /// <summary>Applies a consent decision to analytics and ads.</summary>
    public void SetConsent(bool isConsent)
    {
        Log.Info("Set User Consent: " + (isConsent ? "True" : "False"));
        Analytics.SetConsent(isConsent);
        Ads.SetConsent(isConsent);
    }

    protected override void Awake()
    {
        var dataDir = EngineRuntime.Require().Options.DataDir;
        Services = new ServerGamesServices(
            () => Manager.Instance?.Request.ServerBase,
            dataDir is null ? null : Path.Combine(dataDir, DeviceAccount.FileName),
            GameHttp.Shared);
        Analytics = new SimulatedAnalytics(dataDir is null ? null : Path.Combine(dataDir, SimulatedAnalytics.FileName), () => Services);
    }

    private static Manager Root => Manager.Instance ?? throw new InvalidOperationException("The service root is gone; the game is quitting.");

    private void Next() => _sequence.NextSequence();

    /// <summary>Whether the games service can be reached here: the platform has it and there is a server behind it.</summary>
    private bool ServicesReachable => DataStatic.Instance!.IsPlayServicesAvailable && Services.IsAvailable;

    private void ActivatePlatform()
    {
        if (!ServicesReachable)
        {
            _userId = "";
            ShowNotSignedIn("NoPlayServices");
            return;
        }

        void SignedIn(bool success)
        {
            _userId = Services.Email;
            Log.Info("Games service sign in. Success: " + (success ? "True" : "False") + " UserEmail: " + _userId);
            if (!IsPlatformLogin)
            {
                ShowNotSignedIn("NotLogin");
            }
            else if (Services is ServerGamesServices { AccountReplaced: true })
            {
                ShowInfo("AccountReplaced");
            }
            else
            {
                Next();
            }
        }

        if (_earlyResult is { } early)
        {
            _earlyResult = null;
            SignedIn(early);
        }
        else if (_earlySignIn)
        {
            _earlyWaiter = SignedIn;
        }
        else
        {
            Services.Authenticate(SignedIn);
        }
    }

    private void CheckLocalData()
    {
        var data = DataSelf.Instance!;
        data.LoadDataFromDevice();
        if (data.User is null)
        {
            data.CreateUser(_userId);
        }
        else if (string.IsNullOrEmpty(data.User.UserId)
            || (IsPlatformLogin && !string.Equals(data.User.UserId, _userId, StringComparison.OrdinalIgnoreCase)))
        {
            // A profile kept under an account that was replaced belongs to the account signed in now.
            data.User.UserId = _userId;
        }

        Root.Request.Post<TimeReturnData>(RequestType.UTILITY_GET_TIME, null, answer =>
        {
            var serverTime = answer.Error == 0
                ? answer.timestamp
                : new DateTimeOffset(Time.UtcNow, TimeSpan.Zero).ToUnixTimeMilliseconds();
            data.CreateTime(serverTime);
            Next();
        });
    }

    private void InitializeServer()
    {
        var request = Root.Request;
        request.Initialize(_userId);
        if (!IsPlatformLogin)
        {
            SetToken("");
            Next();
            return;
        }

        var idToken = Services.IdToken;
        Log.Info("IdToken: " + LogMask.Secret(idToken));
        request.Post<TokenReturnData>(RequestType.AUTH_LOGIN, new TokenRequestData { token = idToken }, answer =>
        {
            SetToken(answer.Error == 0 ? answer.token ?? "" : "");
            Next();
        });
    }

    private void SetToken(string token)
    {
        _serverToken = token;
        Root.Request.SetServerToken(token);
    }

    // The journal goes first, so the profile taken next already holds what was played offline.
    private void CheckServerData() => SyncJournal(() =>
    {
        // Records kept while the server was away go now, beside the login; nothing waits for them.
        Root.Replays.SendUnsent();
        TakeServerProfile();
    });

    /// <summary>
    /// Sends the offline journal, oldest entries first and a batch at a time, then runs <paramref name="then"/>.
    /// What the server answered for (taken now, taken at an earlier send whose answer was lost, or refused)
    /// leaves the journal; the rest waits for the next login.
    /// </summary>
    private void SyncJournal(Action then)
    {
        var pref = Root.PlayerPref;
        var journal = pref.Journal;
        if (journal.Entries.Count == 0 || !IsPlatformLogin || string.IsNullOrEmpty(_serverToken))
        {
            then();
            return;
        }

        var batch = new SyncOfflineRequestData { Entries = Batch(journal.Entries) };
        Root.Request.Post<SyncOfflineReturnData>(RequestType.TRANSACTION_SYNC_OFFLINE, batch, answer =>
        {
            if (answer.Error != 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The offline journal was not taken (error {0}); it is sent again at the next login.", answer.Error));
                then();
                return;
            }

            var sent = batch.Entries.Select(e => e.Id!).ToHashSet(StringComparer.Ordinal);
            var refused = (answer.Refused ?? []).Where(sent.Contains).ToList();
            var answered = (answer.Applied ?? []).Where(sent.Contains).Concat(refused).ToList();
            if (refused.Count > 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The server refused {0} of the changes made offline.", refused.Count));
                pref.Notice(PlayerPrefManager.OfflineRefusedNotice);
            }

            journal.Remove(answered);
            pref.SaveJournal();
            if (answered.Count == 0)
            {
                // An answer that names none of the batch would send it for ever.
                then();
                return;
            }

            SyncJournal(then);
        });
    }

    /// <summary>
    /// The oldest entries that go in one request: at most <see cref="SyncOfflineRequestData.MostEntries"/>, and no more
    /// JSON than keeps the request body (its envelope is hex, twice the text) inside the server's 64 KiB; the run
    /// records make up most of it. The first entry always goes, and it fits, since a record is bounded.
    /// </summary>
    internal static List<OfflineEntry> Batch(IReadOnlyList<OfflineEntry> entries)
    {
        const int mostJson = 24 * 1024;
        var batch = new List<OfflineEntry>();
        var size = 0;
        foreach (var entry in entries)
        {
            var json = JsonConvert.SerializeObject(entry).Length + 1;
            if (batch.Count == SyncOfflineRequestData.MostEntries || (batch.Count > 0 && size + json > mostJson))
            {
                break;
            }

            batch.Add(entry);
            size += json;
        }

        return batch;
    }

    private void TakeServerProfile()
    {
        var data = DataSelf.Instance!;
        Root.Request.Post<UserReturnData>(RequestType.USER_GET_PROFILE, null, answer =>
        {
            switch (answer.Error)
            {
                case 0:
                    data.SetUserDataFromServer(answer);
                    Next();
                    break;
                case (int)Error.Type.UserNotExist:
                    var user = data.User;
                    var upload = new UserRequestData
                    {
                        UserId = user.UserId,
                        TutorialStatus = user.TutorialStatus,
                        LastPlaySeconds = user.LastPlaySeconds,
                        IsAlreadyRate = user.IsAlreadyRate,
                    };
                    Root.Request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, upload, _ => Next());
                    break;
                default:
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unexpected error. Error:{0}", answer.Error));
                    Next();
                    break;
            }
        });
    }

    private void PopulateDynamicData()
    {
        var data = DataSelf.Instance!;
        var pref = Root.PlayerPref;
        if (string.IsNullOrEmpty(data.User.UserId) && !string.IsNullOrEmpty(_userId))
        {
            data.User.UserId = _userId;
            pref.SaveTable<UserData>(false);
        }

        Root.Audio.SyncVolume();
        data.Device.ServerToken = _serverToken;
        if (data.Time.CurrentTime.DayOfYear != data.Achievement.CurrentDay)
        {
            data.Device.IsShowAdsPromotion = true;
            data.Achievement.Reset();
        }

        data.Device.IsShowAdsPromotion ??= true;
        pref.SaveTable<DeviceData>(true);
        Ads.Initialize();
        Next();
    }

    private void AskConsent()
    {
        var device = DataSelf.Instance!.Device;

        // A decision the player made stands, also on a start where nobody can ask (offline): assuming the
        // default over it would switch data collection back on against the player's word.
        if (device.IsConsentData is { } stored)
        {
            SetConsent(stored);
            Next();
            return;
        }

        if (!ServicesReachable)
        {
            device.IsConsentData = DEFAULT_CONSENT;
            SetConsent(DEFAULT_CONSENT);
            Next();
            return;
        }

        ShowOnScreen(() =>
        {
            WaitForPlayer();
            Root.Popup.Consent.Show(answer =>
            {
                device.IsConsentData = answer;
                Root.PlayerPref.SaveTable<DeviceData>(true);
                SetConsent(answer);
                Next();
            });
        });
    }

    private void Finish()
    {
        IsLoginSequence = false;
        if (!_loggedInOnce)
        {
            // A trail for bug reports stays: after the first login only warnings and errors are written.
            _loggedInOnce = true;
            Log.Info("Login done; from now on the log keeps warnings and errors only.");
            Log.MinimumLevel = LogLevel.Warning;
        }

        Next();
    }

    private void ShowInfo(string key) => ShowOnScreen(() =>
    {
        WaitForPlayer();
        Root.Popup.Info.SetTermText(key).SetButtonListener(Next).Show();
    });

    // The loading overlay stands in front of everything, popups too: while the login waits for the player it must
    // go, or a click could never reach the popup's button. The next request shows it again.
    private void WaitForPlayer() => Manager.Instance?.FrontLoading?.SetActive(false);

    /// <summary>
    /// Why the player is not signed in. A player who chose to play without a server is not told at the start,
    /// only when asking to sign in later (the options page).
    /// </summary>
    private void ShowNotSignedIn(string key)
    {
        if (ConnectionSettings.NoServerWanted && !_loggedInOnce)
        {
            Next();
            return;
        }

        ShowInfo(key);
    }
}
