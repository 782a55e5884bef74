namespace Tovik.Engine;

/// <summary>
/// Holds back the creation and enable hooks of everything built inside it until it is disposed, so a builder
/// can set a component's fields before the component wakes up, as if the tree had been loaded whole.
/// </summary>
public readonly struct BuildScope : IDisposable
{
    private readonly Lifecycle? _lifecycle;

    private BuildScope(Lifecycle lifecycle)
    {
        _lifecycle = lifecycle;
        lifecycle.BeginBuild();
    }

    public static BuildScope Begin() => new(EngineRuntime.Require().Lifecycle);

    public void Dispose() => _lifecycle?.EndBuild();
}
