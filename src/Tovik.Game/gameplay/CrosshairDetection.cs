using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.Physics;

namespace Tovik;

/// <summary>
/// One crosshair's hit zone. It remembers the obstacle that last entered and decides what a shot
/// there means (hit, nothing, bomb) and what an unbroken clay leaving it means (an escape).
/// </summary>
public sealed class CrosshairDetection : Component
{
    private bool _isSkeet;
    private bool _isEmpty = true;
    private ObstacleThrow? _obstacleNow;

    public SpriteRenderer CrosshairImage { get; set; } = null!;

    public ObstacleSetting ObstacleSetting { get; set; } = null!;

    public HealthBarSettings HealthBarSettings { get; set; } = null!;

    public Animator CrosshairAnimator { get; set; } = null!;

    public ScoreSettings ScoreSettings { get; set; } = null!;

    public ScoreSettings MissSettings { get; set; } = null!;

    public GameScreen GameScreen { get; set; } = null!;

    /// <summary>The obstacle in the zone as the zone sees it, or none when it counts as empty.</summary>
    public ObstacleThrow? Occupant => _isEmpty ? null : _obstacleNow;

    /// <summary>An unbroken clay is in the zone: a shot now would break it.</summary>
    public bool HoldsClay => !_isEmpty && _isSkeet && _obstacleNow is { } o && !o.IsDestroy();

    public void SetCrosshairImage(Picture img, float size)
    {
        CrosshairImage.Picture = img;
        CrosshairImage.Transform.LocalScale = new System.Numerics.Vector3(size, size, 1);
    }

    public void ShootingObstacle()
    {
        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.Shoot);
        CrosshairAnimator.SetTrigger("Shoot");
        if (_isEmpty || _obstacleNow is null)
        {
            MissSettings.SetMiss();
            return;
        }
        var obstacle = _obstacleNow;
        if (!_isSkeet)
        {
            obstacle.SetBombDestroy();
            ScoreSettings.SetBomb();
            _isEmpty = true;
            // The explosion goes off where the bomb was hit.
            HealthBarSettings.BombAnimation.Transform.Position = obstacle.Transform.Position;
            HealthBarSettings.BombDamage();
            return;
        }
        _isEmpty = true;
        if (obstacle.IsDestroy())
        {
            return;
        }
        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.ClayDestroy);
        ObstacleSetting.DecreaseSkeetCount();
        obstacle.SetDestroy();
        ScoreSettings.SetPoint();
        ScoreSettings.Transform.Position = obstacle.Transform.Position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponentInParent<ObstacleThrow>() is not { } obstacle)
        {
            return;
        }
        _isEmpty = false;
        _obstacleNow = obstacle;
        _isSkeet = obstacle.GetInfoObstacle();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // The zones' colliders go as the game quits: a clay still in the ring has not escaped then.
        if (Singleton.Quitting || other.GetComponentInParent<ObstacleThrow>() is not { } obstacle)
        {
            return;
        }
        _isEmpty = true;
        if (!obstacle.IsDestroy() && _isSkeet && !GameScreen.CheckGameOver())
        {
            Manager.Instance!.Audio.PlayOneShot(Enum.Sound.DecreaseLife);
            MissSettings.SetMiss();
            HealthBarSettings.GetDamage();
            ObstacleSetting.DecreaseSkeetCount();
        }
    }
}
