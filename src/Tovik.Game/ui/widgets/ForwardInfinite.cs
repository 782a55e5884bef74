using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>Moves an object along a world axis at a fixed speed, every physics step, until stopped.</summary>
public class ForwardInfinite : Component
{
    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>The axis moved along.</summary>
    public Direction Move;

    /// <summary>Moves the other way along the axis.</summary>
    public bool IsBackward;

    /// <summary>Waits for <see cref="StartMove"/> instead of moving from the start.</summary>
    public bool UseStart;

    private bool _isRunning;
    private bool _started;

    /// <summary>The axes.</summary>
    public enum Direction
    {
        Right = 0,
        Up = 1,
        Forward = 2,
    }

    /// <summary>Whether it is moving.</summary>
    public bool IsRunning => _isRunning;

    /// <summary>Starts moving.</summary>
    public void StartMove()
    {
        _started = true;
        _isRunning = true;
    }

    /// <summary>Stops moving.</summary>
    public void StopMove()
    {
        _started = true;
        _isRunning = false;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // The builder sets UseStart after adding the component, so the motion's first state is
        // decided here unless a call came first.
        if (!_started)
        {
            _isRunning = !UseStart;
        }
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!_isRunning)
        {
            return;
        }

        var axis = Move switch
        {
            Direction.Up => Vector3.UnitY,
            Direction.Forward => Vector3.UnitZ,
            _ => Vector3.UnitX,
        };
        Transform.Position += (IsBackward ? -axis : axis) * Speed * Time.FixedDeltaTime;
    }
}
