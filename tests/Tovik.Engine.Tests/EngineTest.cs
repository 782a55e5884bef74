namespace Tovik.Engine.Tests;

/// <summary>Gives each test a fresh headless engine.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest(HeadlessOptions? options = null) => Host = new HeadlessHost(options);

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    /// <summary>The result of a task the frames have already completed; fails the test if they have not.</summary>
    public static T Completed<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"The task is {task.Status}.");
        return task.Result;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
