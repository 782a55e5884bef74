using System.Numerics;
using Tovik.Engine.Hosting;

namespace Tovik.Engine.Physics;

/// <summary>
/// The physics of one engine run. Each fixed step moves the live bodies, then compares which live
/// trigger shapes overlap with the step before and reports the changes as enter and exit to the
/// components of both objects and their parents. A collider that stops being live reports its exits.
/// </summary>
public sealed class PhysicsWorld : IEngineModule, IFixedStepSystem
{
    private readonly List<Rigidbody3D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Shape2D> _shapes = [];
    private HashSet<(Collider2D A, Collider2D B)> _touching = [];
    private HashSet<(Collider2D A, Collider2D B)> _previous = [];
    private readonly List<(Collider2D A, Collider2D B)> _changed = [];
    // One list per nesting level: an exit report may remove another collider while a removal is reporting.
    private readonly List<List<(Collider2D A, Collider2D B)>> _removedByDepth = [];
    private int _removalDepth;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int BodyCount => _bodies.Count;

    public void Attach(EngineRuntime runtime) => runtime.Loop.FixedStepSystems.Add(this);

    public void Step(float fixedDeltaTime)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(fixedDeltaTime, Gravity);
        }
        DetectTriggers();
    }

    internal void Add(Rigidbody3D body) => _bodies.Add(body);

    internal void Remove(Rigidbody3D body) => _bodies.Remove(body);

    internal void Add(Collider2D collider) => _colliders.Add(collider);

    internal void Remove(Collider2D collider)
    {
        _colliders.Remove(collider);
        if (_removalDepth == _removedByDepth.Count)
        {
            _removedByDepth.Add([]);
        }
        var removed = _removedByDepth[_removalDepth++];
        try
        {
            removed.Clear();
            foreach (var pair in _touching)
            {
                if (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))
                {
                    removed.Add(pair);
                }
            }
            for (var i = 0; i < removed.Count; i++)
            {
                var pair = removed[i];
                _touching.Remove(pair);
                Report(pair.A, pair.B, enter: false);
                Report(pair.B, pair.A, enter: false);
            }
        }
        finally
        {
            removed.Clear();
            _removalDepth--;
        }
    }

    private void DetectTriggers()
    {
        (_previous, _touching) = (_touching, _previous);
        _touching.Clear();
        _shapes.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            _shapes.Add(_colliders[i].WorldShape());
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var a = _colliders[i];
                var b = _colliders[j];
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !_shapes[i].Overlaps(_shapes[j]))
                {
                    continue;
                }
                var pair = Order(a, b);
                _touching.Add(pair);
            }
        }
        ReportMissing(_previous, _touching, enter: false);
        ReportMissing(_touching, _previous, enter: true);
    }

    /// <summary>Reports each pair of <paramref name="pairs"/> that <paramref name="others"/> lacks to both of its colliders.</summary>
    private void ReportMissing(HashSet<(Collider2D A, Collider2D B)> pairs, HashSet<(Collider2D A, Collider2D B)> others, bool enter)
    {
        // Gathered first: a report may remove a collider, which changes the touching set.
        _changed.Clear();
        foreach (var pair in pairs)
        {
            if (!others.Contains(pair))
            {
                _changed.Add(pair);
            }
        }
        for (var i = 0; i < _changed.Count; i++)
        {
            Report(_changed[i].A, _changed[i].B, enter);
            Report(_changed[i].B, _changed[i].A, enter);
        }
    }

    private static (Collider2D, Collider2D) Order(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? (a, b) : (b, a);

    /// <summary>Tells every live component on <paramref name="self"/>'s object and its parents about <paramref name="other"/>.</summary>
    private static void Report(Collider2D self, Collider2D other, bool enter)
    {
        if (enter && (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled))
        {
            return;
        }
        for (var t = self.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                Notify(obj.GetComponentAt(i), other, enter);
            }
        }
    }

    private static void Notify(Component receiver, Collider2D other, bool enter)
    {
        if (!receiver.IsActiveAndEnabled)
        {
            return;
        }
        if (enter)
        {
            receiver.InvokeTriggerEnter2D(other);
        }
        else
        {
            receiver.InvokeTriggerExit2D(other);
        }
    }
}
