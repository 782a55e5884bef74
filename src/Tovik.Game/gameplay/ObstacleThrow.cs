using System.Collections;
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.Physics;

namespace Tovik;

/// <summary>
/// A pooled thrown object: dressed as a clay or a bomb, placed at a side's launch point and
/// launched on the ballistic arc through a fixed apex height to that side's target point.
/// </summary>
public sealed class ObstacleThrow : Component
{
    /// <summary>Where obstacles wait off screen between throws.</summary>
    public static readonly Vector3 ParkPosition = new(-12, -10, 0);

    private Transform? _target;
    private bool _isSkeet;
    private bool _isUsed;
    private bool _isDestroy;
    private BreakSteps? _breaking;

    public Rigidbody3D Obstacle { get; set; } = null!;

    public PositionObstacle LeftPosition { get; set; }

    public PositionObstacle RightPosition { get; set; }

    public ObstacleTypes ObstacleType { get; set; }

    /// <summary>Apex height of the arc above the launch point, in world units.</summary>
    public float h = 7;

    /// <summary>Vertical acceleration of the throw; every launch overwrites it with the wave's speed.</summary>
    public float gravity = -6;

    /// <summary>The obstacle is in the air and the wave waits for it.</summary>
    public bool StillFly { get; set; }

    public void SetObstacleSkeet()
    {
        _isDestroy = false;
        _isSkeet = true;
        ObstacleType.Skeet.SceneObject.SetActive(true);
        ObstacleType.SkeetPecah.SceneObject.SetActive(false);
        ObstacleType.Bomb.SceneObject.SetActive(false);
    }

    public void SetObstacleBomb()
    {
        _isDestroy = false;
        _isSkeet = false;
        ObstacleType.Bomb.SceneObject.SetActive(true);
        ObstacleType.Skeet.SceneObject.SetActive(false);
        ObstacleType.SkeetPecah.SceneObject.SetActive(false);
    }

    public void SetNotLaunched() => _isUsed = false;

    public void SetPositionFromLeft() => Place(LeftPosition, fromLeft: true);

    public void SetPositionFromRight() => Place(RightPosition, fromLeft: false);

    public void SetObstacleSpeed(float speed) => gravity = speed;

    public void Launch(float speed)
    {
        gravity = speed;
        if (!_isUsed)
        {
            return;
        }
        StillFly = true;
        Physics.Gravity = Vector3.UnitY * gravity;
        Obstacle.UseGravity = true;
        Obstacle.Velocity = CalculateLaunchData().initialVelocity;
    }

    public LaunchData CalculateLaunchData()
    {
        var target = _target?.Position ?? Obstacle.Position;
        return LaunchData.Calculate(Obstacle.Position, target, h, gravity);
    }

    public void ResetPosition()
    {
        Obstacle.UseGravity = false;
        Obstacle.Velocity = Vector3.Zero;
        Obstacle.Position = ParkPosition;
    }

    public void SetDestroy() => StartRoutine(Breaking());

    public void SetBombDestroy() => ObstacleType.Bomb.SceneObject.SetActive(false);

    public bool IsDestroy() => _isDestroy;

    public bool GetInfoObstacle() => _isSkeet;

    /// <summary>The predicted arc as 30 segment end points, for a debug view.</summary>
    public Vector3[] DrawPath()
    {
        var launch = CalculateLaunchData();
        var start = Obstacle.Position;
        var points = new Vector3[30];
        for (var i = 1; i <= 30; i++)
        {
            points[i - 1] = launch.PositionAt(start, gravity, launch.timeToTarget * i / 30);
        }
        return points;
    }

    protected override void Start() => Obstacle.UseGravity = false;

    private void Place(PositionObstacle side, bool fromLeft)
    {
        _isUsed = true;
        Obstacle.UseGravity = false;
        Obstacle.Velocity = Vector3.Zero;
        Obstacle.Position = side.StartPosition.Transform.Position;
        var bomb = ObstacleType.Bomb;
        if (bomb.SceneObject.ActiveSelf)
        {
            bomb.FlipX = fromLeft;
            if (bomb.GetComponent<RotateInfinite>() is { } spinner)
            {
                spinner.IsClockWise = fromLeft;
            }
        }
        _target = side.FinishPosition.Transform;
    }

    // Clays break many times a minute; the routine is one reusable step object, so a break allocates nothing.
    private IEnumerator Breaking() => (_breaking ??= new BreakSteps(this)).Again();

    /// <summary>Swaps the clay for its pieces and waits for them to finish falling apart.</summary>
    private sealed class BreakSteps(ObstacleThrow owner) : IEnumerator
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
            var pecah = owner.ObstacleType.SkeetPecah;
            if (!_started)
            {
                _started = true;
                owner._isDestroy = true;
                owner.StillFly = false;
                owner.ObstacleType.Skeet.SceneObject.SetActive(false);
                pecah.SceneObject.SetActive(true);
                pecah.TimeScale = 4;
                pecah.Play("pecah", 1);
                owner.Obstacle.Velocity = Vector3.Zero;
            }

            return !pecah.IsComplete("pecah");
        }

        public void Reset() => Again();
    }
}
