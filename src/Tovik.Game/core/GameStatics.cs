using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// The game's process-wide static state (singleton instances, the current screen, the worker) lives
/// as long as the process, but every test and tool builds a fresh engine host. Types register how to
/// forget their statics here, and a new host calls <see cref="Reset"/> before the game starts in it.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> _resets = [];
    private static readonly Lock _gate = new();

    // Every new engine run starts the game's statics afresh, whoever created the host. Nothing can
    // need a reset before the first holder registers, which is when this runs.
    static GameStatics() => EngineRuntime.Started += _ => Reset();

    /// <summary>Adds a reset; each static holder registers once, from its static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (_gate)
        {
            _resets.Add(reset);
        }
    }

    /// <summary>Returns every registered static to its state at process start.</summary>
    public static void Reset()
    {
        Action[] resets;
        lock (_gate)
        {
            resets = [.. _resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
