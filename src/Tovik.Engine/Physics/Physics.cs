using System.Numerics;
using Tovik.Engine.Hosting;

namespace Tovik.Engine.Physics;

/// <summary>The physics settings of the running engine.</summary>
public static class Physics
{
    /// <summary>The one acceleration every body with gravity switched on falls under.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    internal static PhysicsWorld World => EngineRuntime.Require().Module<PhysicsWorld>();
}
