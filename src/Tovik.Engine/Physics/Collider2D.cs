namespace Tovik.Engine.Physics;

/// <summary>Base of the 2D trigger shapes; the physics step reports overlaps between them to the components of their objects.</summary>
public abstract class Collider2D : Component
{
}
