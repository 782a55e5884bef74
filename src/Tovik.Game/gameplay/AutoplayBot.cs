using Tovik.Engine;

namespace Tovik;

/// <summary>
/// A demo and test player: it fires at a side once an unbroken clay has been in that side's
/// crosshair for its reaction time, never at a bomb, wastes a shot now and then if asked, and after
/// a game over lets the doubled-coins offer run out, skips an interstitial video as soon as it may,
/// dismisses the popup and plays again.
/// </summary>
public sealed class AutoplayBot : Component
{
    private readonly ObstacleThrow?[] _seen = new ObstacleThrow?[2];
    private readonly float[] _seenAt = new float[2];
    private readonly bool[] _waste = new bool[2];
    private uint _random = 0x2545F491u;
    private float _resultShownAt = -1;
    private double _questionShownAt = -1;

    public GameScreen GameScreen { get; set; } = null!;

    public CharacterController CharacterController { get; set; } = null!;

    public CrosshairDetection LeftCrosshair { get; set; } = null!;

    public CrosshairDetection RightCrosshair { get; set; } = null!;

    public PopupGameOver PopupGameOver { get; set; } = null!;

    /// <summary>Retries from the game-over popup; the scene binds it to the popup's retry button.</summary>
    public Action Retry { get; set; } = () => { };

    /// <summary>Seconds between a clay coming into a crosshair and the bot pressing.</summary>
    public float ReactionSeconds { get; set; } = 0.15f;

    /// <summary>Chance, per clay, that the bot first wastes a shot into an empty crosshair.</summary>
    public float MissChance { get; set; }

    /// <summary>Seconds the result stays on show before the bot plays again.</summary>
    public float ResultSeconds { get; set; } = 2.5f;

    /// <summary>Start a run from the menu as soon as it is up.</summary>
    public bool StartFromMenu { get; set; } = true;

    public int RunsStarted { get; private set; }

    protected override void Start() => _random = (uint)GameRandom.Range(1, int.MaxValue);

    protected override void Update()
    {
        // A video on show: an interstitial is skipped the moment it may be; a rewarded one plays out.
        if (Manager.Instance?.Ads.Network.Screen is AdOverlay { Video: not null } overlay)
        {
            overlay.Skip();
            return;
        }
        if (AnswerQuestion())
        {
            return;
        }

        // A record played again is watched, not played.
        if (!GameScreen.IsReady || GameScreen.LoadingUI.SceneObject.ActiveSelf || Time.TimeScale == 0 || GameScreen.IsWatching)
        {
            return;
        }
        if (PopupGameOver.IsPopupActive)
        {
            DismissResult();
            return;
        }
        _resultShownAt = -1;
        if (GameScreen.TryGetPanel(GamePanelKeys.Tutorial) is TutorialPanel { IsBusy: true } tutorial)
        {
            tutorial.Skip();
            return;
        }
        if (GameScreen.MainMenu.ActiveInHierarchy && !GameScreen.IsInRun && StartFromMenu && PopupBase.PopupStack.Count == 0)
        {
            RunsStarted++;
            GameScreen.MainMenu.SetActive(false);
            GameScreen.StartGame();
            return;
        }
        if (!GameScreen.WaveSettings.TouchArea.ActiveInHierarchy)
        {
            return;
        }
        Watch(0, LeftCrosshair);
        Watch(1, RightCrosshair);
        if (!CharacterController.IsReady)
        {
            return;
        }
        // Serve the clay that has waited longest first.
        var first = _seen[0] is not null && (_seen[1] is null || _seenAt[0] <= _seenAt[1]) ? 0 : 1;
        if (!TryFire(first))
        {
            TryFire(1 - first);
        }
    }

    private void Watch(int side, CrosshairDetection zone)
    {
        var clay = zone.HoldsClay ? zone.Occupant : null;
        if (!ReferenceEquals(clay, _seen[side]))
        {
            _seen[side] = clay;
            _seenAt[side] = Time.Elapsed;
            _waste[side] = clay is not null && MissChance > 0 && NextValue() < MissChance;
        }
    }

    private bool TryFire(int side)
    {
        if (_seen[side] is null || Time.Elapsed - _seenAt[side] < ReactionSeconds)
        {
            return false;
        }
        if (_waste[side])
        {
            _waste[side] = false;
            // A wasted shot goes where nothing can be hit: the other crosshair, when it is empty.
            var other = side == 0 ? RightCrosshair : LeftCrosshair;
            if (other.Occupant is null)
            {
                Press(1 - side);
                return true;
            }
        }
        Press(side);
        return true;
    }

    private void Press(int side)
    {
        if (side == 0)
        {
            CharacterController.LeftButton();
        }
        else
        {
            CharacterController.RightButton();
        }
    }

    /// <summary>
    /// A message or the consent question on top (the login asks them before the menu is up) is
    /// answered after a second, agreeing; true while one is open.
    /// </summary>
    private bool AnswerQuestion()
    {
        if (PopupBase.PopupStack.Count == 0 || PopupBase.PopupStack.Peek() is not { IsPopupActive: true } top || top is PopupGameOver)
        {
            _questionShownAt = -1;
            return false;
        }

        if (_questionShownAt < 0)
        {
            _questionShownAt = Time.RealTimeSinceStartup;
        }
        else if (Time.RealTimeSinceStartup - _questionShownAt >= 1)
        {
            var answer = top is PopupConsent consent ? consent.ButtonList[^1] : top.CloseButton;
            answer?.Press();
            _questionShownAt = -1;
        }

        return true;
    }

    private void DismissResult()
    {
        if (!PopupGameOver.GameOverObject.ActiveInHierarchy || PopupBase.AlredyTriggerClose)
        {
            return;
        }
        if (_resultShownAt < 0)
        {
            _resultShownAt = Time.Elapsed;
            return;
        }
        if (Time.Elapsed - _resultShownAt >= ResultSeconds)
        {
            _resultShownAt = -1;
            RunsStarted++;
            Retry();
        }
    }

    private float NextValue()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return _random / (float)uint.MaxValue;
    }
}
