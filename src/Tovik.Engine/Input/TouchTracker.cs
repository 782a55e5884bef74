using System.Numerics;

namespace Tovik.Engine;

/// <summary>
/// Turns the raw finger points a backend sees each frame into touches with phases: a new finger began,
/// a known one moved or stayed, and a finger gone since the last frame is reported once as ended.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> _fingers = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _lifted = [];

    /// <summary>Reports every finger down now; call once per poll with all of them.</summary>
    public void Poll(InputFrame frame, IReadOnlyList<(int FingerId, Vector2 Position)> points)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(points);
        _seen.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var (id, position) = points[i];
            _seen.Add(id);
            var phase = !_fingers.TryGetValue(id, out var before) ? TouchPhase.Began
                : before != position ? TouchPhase.Moved
                : TouchPhase.Stationary;
            _fingers[id] = position;
            frame.AddTouch(new Touch(id, position, phase));
        }

        foreach (var (id, position) in _fingers)
        {
            if (!_seen.Contains(id))
            {
                _lifted.Add(id);
                frame.AddTouch(new Touch(id, position, TouchPhase.Ended));
            }
        }

        foreach (var id in _lifted)
        {
            _fingers.Remove(id);
        }

        _lifted.Clear();
    }
}
