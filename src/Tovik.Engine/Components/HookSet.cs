using System.Collections.Concurrent;
using System.Reflection;

namespace Tovik.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop only visits components that do work.</summary>
internal readonly record struct HookSet(bool Update, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, HookSet> _cache = new();

    public static HookSet Of(Type type) => _cache.GetOrAdd(type, Inspect);

    private static HookSet Inspect(Type type) => new(Overrides(type, "Update"), Overrides(type, "FixedUpdate"));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // Only a real override is called by the frame loop; a method that merely hides the hook is not.
        return method is not null && method.DeclaringType != typeof(Component) && method.GetBaseDefinition().DeclaringType == typeof(Component);
    }
}
