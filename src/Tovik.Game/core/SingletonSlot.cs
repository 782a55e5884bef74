using Tovik.Engine;

namespace Tovik;

/// <summary>One singleton type's cached instance in one runtime, and the lock its lookup holds.</summary>
internal sealed class SingletonSlot
{
    public object Lock { get; } = new();

    public Component? Instance { get; set; }
}
