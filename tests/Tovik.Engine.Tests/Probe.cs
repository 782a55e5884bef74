namespace Tovik.Engine.Tests;

/// <summary>Writes every hook it receives into a shared trace as "name:Hook".</summary>
public class Probe : Component
{
    public List<string>? Trace { get; set; }

    public Action<Probe>? OnUpdate { get; set; }

    public string Label { get; set; } = "";

    /// <summary>Adds a probe whose trace is set before its creation hook runs.</summary>
    public static Probe On(SceneObject obj, List<string> trace)
    {
        using (BuildScope.Begin())
        {
            var probe = obj.AddComponent<Probe>();
            probe.Trace = trace;
            return probe;
        }
    }

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationQuit() => Write("OnApplicationQuit");

    private void Write(string hook) => Trace?.Add($"{(Label.Length > 0 ? Label : Name)}:{hook}");
}
