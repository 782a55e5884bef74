using Tovik.Engine;

namespace Tovik;

/// <summary>
/// After the personal-data page was opened, asks the server now and then whether anything is still held
/// on the player; once nothing is, the game forgets the account and starts afresh as a new player.
/// </summary>
public sealed class PlayerDataDeletion : Component
{
    /// <summary>How often the server is asked, in seconds of real time.</summary>
    public float CheckEverySeconds = 3f;

    /// <summary>How long the page's code lives; the watch ends with it.</summary>
    public float WatchSeconds = 360f;

    private float _watchLeft;
    private float _nextCheck;
    private bool _asking;

    public bool IsWatching => _watchLeft > 0;

    /// <summary>Raised once the local profile was reset after a deletion.</summary>
    public event Action? Reset;

    public void Watch()
    {
        _watchLeft = WatchSeconds;
        _nextCheck = CheckEverySeconds;
    }

    /// <summary>The server holds nothing on the player any more: a new player's profile here, and a new account at the next sign-in.</summary>
    public void StartAfresh()
    {
        _watchLeft = 0;
        var root = Manager.Instance!;
        root.Login.Services.ForgetAccount();
        root.Login.Analytics.SetConsent(false);
        root.Login.Analytics.SetConsent(DataSelf.Instance!.Device.IsConsentData ?? false);
        DataSelf.Instance!.CreateUser("");
        Log.Info("The player's data was deleted on the server; the game starts afresh.");
        if (ScreenBase.GetInstance() is GameScreen screen)
        {
            screen.RefreshTovikCoin();
            screen.LoginSequence?.Invoke(() => screen.RefreshTovikCoin());
        }
        Reset?.Invoke();
    }

    protected override void Update()
    {
        if (_watchLeft <= 0 || _asking)
        {
            return;
        }
        _watchLeft -= Time.UnscaledDeltaTime;
        _nextCheck -= Time.UnscaledDeltaTime;
        if (_nextCheck > 0)
        {
            return;
        }
        _nextCheck = CheckEverySeconds;
        _asking = true;
        Manager.Instance!.Login.Services.LoadHeldData(held =>
        {
            _asking = false;
            if (held == 0)
            {
                StartAfresh();
            }
        });
    }
}
