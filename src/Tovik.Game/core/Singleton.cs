using Tovik.Engine;

namespace Tovik;

/// <summary>Non-generic base of the singletons: the quitting flag that every lookup checks.</summary>
public abstract class Singleton : Component
{
    private static volatile bool _quitting;

    static Singleton() => GameStatics.Register(() => _quitting = false);

    /// <summary>True once the application has started to quit; lookups then return none.</summary>
    public static bool Quitting => _quitting || Application.IsQuitting;

    protected override void OnApplicationQuit() => _quitting = true;
}
