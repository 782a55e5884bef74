using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests;

/// <summary>Gives each test a fresh headless engine that reads the game's own assets.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
        : this(new HeadlessOptions { AssetsDir = AssetsDir })
    {
    }

    /// <summary>A host with <paramref name="options"/>, which should name <see cref="AssetsDir"/> as its assets.</summary>
    protected GameTest(HeadlessOptions options)
    {
        Host = new HeadlessHost(options);
        JsonAsset.Register<SceneData>();
        JsonAsset.Register<GameInitData>();
    }

    /// <summary>The game's assets as the build copies them beside the tests.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    protected HeadlessHost Host { get; }

    /// <summary>Steps frames until <paramref name="task"/> completes, then yields its result (or throws its failure).</summary>
    protected T Run<T>(Task<T> task, int maxFrames = 600)
    {
        Assert.True(Host.RunUntil(() => task.IsCompleted, maxFrames), "The task did not complete.");
        return task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Run{T}(Task{T}, int)"/>
    protected void Run(Task task, int maxFrames = 600) => Run(Host, task, maxFrames);

    /// <summary>Steps <paramref name="host"/> until <paramref name="task"/> completes, then throws its failure if it failed.</summary>
    protected static void Run(HeadlessHost host, Task task, int maxFrames = 600)
    {
        Assert.True(host.RunUntil(() => task.IsCompleted, maxFrames), "The task did not complete.");
        task.GetAwaiter().GetResult();
    }

    protected int Logged(LogLevel level, string containing) => Host.Logs.Count(level, containing);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
