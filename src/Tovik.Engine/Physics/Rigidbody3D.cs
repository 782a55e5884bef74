using System.Numerics;

namespace Tovik.Engine.Physics;

/// <summary>
/// A body moved by the physics step: its velocity, and the global gravity when switched on.
/// Its position is its object's world position, so moving the object moves the body.
/// </summary>
public sealed class Rigidbody3D : Component
{
    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected override void OnEnable() => Physics.World.Add(this);

    protected override void OnDisable() => Physics.World.Remove(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        var v = Velocity;
        var p = Transform.Position;
        if (UseGravity)
        {
            // Exact for constant acceleration, so a throw follows its computed arc at any step length.
            p += v * dt + gravity * (dt * dt / 2);
            v += gravity * dt;
        }
        else
        {
            p += v * dt;
        }
        Transform.Position = p;
        Velocity = v;
    }
}
