using Tovik.Engine;

namespace Tovik;

/// <summary>Non-generic base of the singletons: the quitting flag that every lookup checks.</summary>
public abstract class Singleton : Component
{
    private static volatile bool _quitting;

    static Singleton() => GameStatics.Register(() => _quitting = false);

    /// <summary>True once the application has started to quit; lookups then return none.</summary>
    public static bool Quitting => _quitting;

    protected override void OnApplicationQuit() => _quitting = true;

    /// <summary>Raised by the host when it starts to quit, so the flag is set even before any singleton hears it.</summary>
    internal static void MarkQuitting() => _quitting = true;
}
