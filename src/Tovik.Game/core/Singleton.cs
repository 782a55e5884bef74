using Tovik.Engine;

namespace Tovik;

/// <summary>Non-generic base of the singletons: the quitting flag that every lookup checks.</summary>
public abstract class Singleton : Component
{
    /// <summary>True once the application has started to quit; lookups then return none.</summary>
    public static bool Quitting => GameRuntimeState.Find()?.Quitting == true || Application.IsQuitting;

    protected override void OnApplicationQuit() => GameRuntimeState.Current.Quitting = true;
}
