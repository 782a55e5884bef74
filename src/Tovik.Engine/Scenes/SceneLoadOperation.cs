namespace Tovik.Engine;

/// <summary>
/// A scene load in progress. The scene is built at the tree-changes point of the frame and then waits at
/// progress 0.9 until <see cref="AllowActivation"/> is true; activation swaps it in and ends at progress 1.
/// A routine may yield the operation to wait for it; async code may await <see cref="Completion"/>.
/// </summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(int buildIndex, string name, Action build, bool allowActivation)
    {
        BuildIndex = buildIndex;
        Name = name;
        Build = build;
        AllowActivation = allowActivation;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>0 when asked, 0.9 once built and waiting for activation, 1 when active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowActivation { get; set; }

    public Task Completion => _completion.Task;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal Action Build { get; }

    internal Scene? Scene { get; set; }

    internal void Succeed()
    {
        Progress = 1f;
        IsDone = true;
        _completion.TrySetResult();
    }

    internal void Fail(Exception error)
    {
        IsDone = true;
        _completion.TrySetException(error);
    }
}
