using System.Collections;
using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>
/// The shooter between the two crosshairs: one instance per character-and-weapon pair, the
/// ammunition, and the two shooting inputs, which turn to a side if needed and fire one shot there.
/// </summary>
public sealed class CharacterController : Component
{
    private static readonly WaitSeconds _resolveDelay = Wait.Seconds(0.05f);
    private TurnSteps? _turning;
    private ShotSteps? _shooting;
    private SkeletonAnimation? _characterAnimation;
    private bool _isLeft;
    private bool _isDone = true;
    private string _currentChara = "";
    private int _pending;

    public SceneObject World { get; set; } = null!;

    public Crosshair Crosshair { get; set; }

    public Transform CharaTransform { get; set; } = null!;

    public SlidingNumber SlidingNumberAmmo { get; set; } = null!;

    public SceneObject PauseUI { get; set; } = null!;

    public int AmmoLeft { get; set; }

    /// <summary>Notes every shot taken into the run's record; none records nothing.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>While set, the shots come from a record instead of the player.</summary>
    public RecordedShots? Replay { get; set; }

    public Dictionary<string, SkeletonAnimation> CharacterDictionary { get; } = [];

    /// <summary>No turn or shot is in progress.</summary>
    public bool IsReady => _isDone;

    public bool IsFacingLeft => _isLeft;

    public SkeletonAnimation? Current => _characterAnimation;

    public string CurrentKey => _currentChara;

    /// <summary>The key of a character-and-weapon pair, e.g. "Character1+Weapon3".</summary>
    public static string KeyOf(ShopId character, ShopId weapon) => character + "+" + weapon;

    public async Task Init()
    {
        CharacterDictionary.Clear();
        var shop = DataStatic.Instance!.StaticShop.dataArray;
        foreach (var character in shop)
        {
            if (character.SHOPTYPE != ShopType.Character)
            {
                continue;
            }
            foreach (var weapon in shop)
            {
                if (weapon.SHOPTYPE != ShopType.Weapon)
                {
                    continue;
                }
                var key = KeyOf(character.SHOPID, weapon.SHOPID);
                var instance = await Manager.Instance!.Addressable.InstantiateAsync(key, CharaTransform);
                var animation = instance.GetComponent<SkeletonAnimation>()
                    ?? throw new InvalidDataException($"Template '{key}' has no rig.");
                instance.SetActive(false);
                CharacterDictionary.Add(key, animation);
            }
        }
        var user = DataSelf.Instance!.User!;
        _currentChara = KeyOf(user.CurrentCharacter, user.CurrentWeapon);
        _characterAnimation = CharacterDictionary[_currentChara];
        _characterAnimation.SceneObject.SetActive(true);
        Idle();
    }

    public void SetAmmo(int ammo)
    {
        AmmoLeft = ammo;
        SlidingNumberAmmo.SetNumber(ammo);
    }

    public void StartGameCharacter()
    {
        // A shot cut off by leaving the run (its routine or animation stopped) must not leave the shooter locked.
        if (!_isDone)
        {
            StopAllRoutines();
            Idle();
        }
        if (_characterAnimation is { } animation && animation.FlipX != _isLeft)
        {
            animation.FlipX = _isLeft;
            animation.Redraw();
        }
    }

    public void SetCharacter()
    {
        var user = DataSelf.Instance!.User!;
        SetCharacter(user.CurrentCharacter, user.CurrentWeapon);
    }

    /// <summary>Shows <paramref name="character"/> with <paramref name="weapon"/> (a record's, played again) without equipping them.</summary>
    public void SetCharacter(ShopId character, ShopId weapon)
    {
        _characterAnimation?.SceneObject.SetActive(false);
        _currentChara = KeyOf(character, weapon);
        _characterAnimation = CharacterDictionary[_currentChara];
        _characterAnimation.SceneObject.SetActive(true);
        var shown = World.ActiveSelf;
        World.SetActive(true);
        _characterAnimation.SceneObject.SetActive(true);
        if (_characterAnimation.FlipX != _isLeft)
        {
            _characterAnimation.FlipX = _isLeft;
            _characterAnimation.Redraw();
        }
        _characterAnimation.Play("IDLE", 0);
        World.SetActive(shown);
    }

    /// <summary>Turns the shooter to face <paramref name="left"/> at once, as a run that started so.</summary>
    public void Face(bool left)
    {
        _isLeft = left;
        if (_characterAnimation is { } animation && animation.FlipX != left)
        {
            animation.FlipX = left;
            animation.Redraw();
        }
    }

    public void LeftButton() => Press(left: true);

    public void RightButton() => Press(left: false);

    /// <summary>Forgets a press not yet taken, so a new run starts without one.</summary>
    public void ClearPress() => _pending = 0;

    // A press is taken here, at one fixed point of the frame, whoever pressed and wherever in the frame:
    // the shot then starts at the same moment when a record is played again.
    protected override void Update()
    {
        if (Time.FrameDeltaTime <= 0)
        {
            // Paused, a press is dropped; a frame too short to step game time keeps it for the next one.
            if (Time.TimeScale == 0)
            {
                _pending = 0;
            }

            return;
        }

        var press = _pending;
        _pending = 0;
        if (Replay is { } replay && Recorder is { } recorder)
        {
            press = replay.Take(recorder.CurrentFrame());
        }

        if (press == 0)
        {
            return;
        }

        var left = press == RecordedShots.Left;
        if (TryShoot(left))
        {
            Recorder?.Shot(left);
        }
    }

    private void Press(bool left)
    {
        // The first press of a frame counts; a later one in the same frame would find the shooter busy.
        if (_pending == 0)
        {
            _pending = left ? RecordedShots.Left : RecordedShots.Right;
        }
    }

    private bool TryShoot(bool left)
    {
        if (!_isDone || PauseUI.ActiveInHierarchy || _characterAnimation is null)
        {
            return false;
        }
        _isDone = false;
        if (_isLeft == left)
        {
            StartRoutine(Shooting());
        }
        else
        {
            _isLeft = left;
            StartRoutine(Turning());
        }
        return true;
    }

    // A turn and a shot run as routines many times a second; each is one reusable step object, so pressing allocates nothing.
    private IEnumerator Turning() => (_turning ??= new TurnSteps(this)).Again();

    private IEnumerator Shooting() => (_shooting ??= new ShotSteps(this)).Again();

    private void Idle()
    {
        _isDone = true;
        if (_characterAnimation is { } animation)
        {
            animation.TimeScale = 1;
            animation.Play("IDLE", 0);
        }
    }

    /// <summary>Turns to the other side, then shoots.</summary>
    private sealed class TurnSteps(CharacterController owner) : IEnumerator
    {
        private bool _started;

        public object? Current => null;

        public IEnumerator Again()
        {
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            var animation = owner._characterAnimation!;
            if (!_started)
            {
                _started = true;
                animation.FlipX = owner._isLeft;
                animation.TimeScale = 10;
                animation.Play("TRANSITION", 1);
            }

            if (!animation.IsComplete("TRANSITION"))
            {
                return true;
            }

            owner.StartRoutine(owner.Shooting());
            return false;
        }

        public void Reset() => Again();
    }

    /// <summary>Spends a shell, waits the short resolve delay, fires at the crosshair's clay, waits for the animation.</summary>
    private sealed class ShotSteps(CharacterController owner) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public IEnumerator Again()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var animation = owner._characterAnimation!;
            Current = null;
            switch (_step)
            {
                case 0:
                    if (owner.AmmoLeft == 0)
                    {
                        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.EmptyAmmo);
                        owner.Idle();
                        return false;
                    }

                    owner.AmmoLeft--;
                    owner.SlidingNumberAmmo.SetNumber(owner.AmmoLeft);
                    animation.TimeScale = 5;
                    animation.Play("SHOOTING", 1);
                    _step = 1;
                    Current = _resolveDelay;
                    return true;
                case 1:
                    (owner._isLeft ? owner.Crosshair.LeftCrosshair : owner.Crosshair.RightCrosshair).ShootingObstacle();
                    _step = 2;
                    goto default;
                default:
                    if (!animation.IsComplete("SHOOTING"))
                    {
                        return true;
                    }

                    owner.Idle();
                    return false;
            }
        }

        public void Reset() => Again();
    }
}
