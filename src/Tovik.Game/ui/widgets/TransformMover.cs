using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>Moves an object between two places at a fixed speed.</summary>
public class TransformMover : Component
{
    private const float SnapDistance = 0.01f;

    /// <summary>The object moved.</summary>
    public new Transform? Transform;

    /// <summary>The place it starts from.</summary>
    public Transform? Source;

    /// <summary>The place it goes to.</summary>
    public Transform? Target;

    /// <summary>Units per second.</summary>
    public float Speed;

    private bool _isMove;
    private bool _isBackward;

    /// <summary>Whether it is moving.</summary>
    public bool IsMoving => _isMove;

    /// <summary>Starts moving toward the target.</summary>
    public void MoveToTarget()
    {
        _isMove = true;
        _isBackward = false;
    }

    /// <summary>Starts moving toward the source.</summary>
    public void MoveToSource()
    {
        _isMove = true;
        _isBackward = true;
    }

    /// <summary>Stops at the source at once.</summary>
    public void ResetToSource() => SnapTo(Source);

    /// <summary>Stops at the target at once.</summary>
    public void ResetToTarget() => SnapTo(Target);

    /// <inheritdoc/>
    protected override void Update()
    {
        var moved = Moved;
        var goal = _isBackward ? Source : Target;
        if (!_isMove || goal == null)
        {
            return;
        }

        moved.Position = MoveTowards(moved.Position, goal.Position, Speed * Time.DeltaTime);
        if (Vector3.Distance(moved.Position, goal.Position) < SnapDistance)
        {
            SnapTo(goal);
        }
    }

    private Transform Moved => Transform ?? base.Transform;

    private void SnapTo(Transform? place)
    {
        _isMove = false;
        if (place != null)
        {
            Moved.Position = place.Position;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + (delta / distance * maxStep);
    }
}
