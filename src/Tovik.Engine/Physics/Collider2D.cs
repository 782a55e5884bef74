namespace Tovik.Engine.Physics;

/// <summary>Base of the 2D trigger shapes; the physics step reports overlaps between them to the components of their objects.</summary>
public abstract class Collider2D : Component
{
    private static int _nextId;

    /// <summary>Orders the pairs the physics step keeps, so each overlap is counted once.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>The shape where it stands in the world now.</summary>
    internal abstract Shape2D WorldShape();

    protected override void OnEnable() => Physics.World.Add(this);

    protected override void OnDisable() => Physics.World.Remove(this);
}
