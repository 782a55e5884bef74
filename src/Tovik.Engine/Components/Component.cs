using System.Collections;
using Tovik.Engine.Physics;

namespace Tovik.Engine;

/// <summary>
/// Base of every behaviour on a scene object. The engine calls the hooks at fixed points of the frame
/// (see <see cref="FrameLoop"/>): Awake when the object first becomes active, OnEnable/OnDisable as the
/// component goes live and stops being live, Start before its first Update, OnDestroy at the destroy point.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public RectTransform? RectTransform => SceneObject.RectTransform;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _sceneObject?.Runtime.Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled => State.IsLive;

    public bool IsDestroyed => State.IsDestroyed;

    /// <summary>Live, or about to be: routines may also start from Awake of an active, enabled component.</summary>
    private bool CanRunRoutines =>
        State.IsLive || (!State.Held && !State.Dying && !State.IsDestroyed && Enabled && SceneObject.ActiveInHierarchy);

    internal ComponentState State;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs <paramref name="routine"/> at once up to its first yield, then once per frame at the routine point; it stops when this component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!CanRunRoutines)
        {
            throw new InvalidOperationException(
                $"A routine cannot start on '{SceneObject.Name}' ({GetType().Name}) while it is inactive or disabled.");
        }

        return SceneObject.Runtime.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAll(this);

    /// <summary>Removes the component at the destroy point of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.State.IsDestroyed || component.State.DestroyPending)
        {
            return;
        }

        component.State.DestroyPending = true;
        component.SceneObject.Runtime.Lifecycle.QueueDestroy(component);
    }

    public override string ToString() => $"{SceneObject.Name} ({GetType().Name})";

    /// <summary>The creation hook: runs once, when the object is first active (during AddComponent if it already is).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the start point of the first frame in which the component is live, before its first Update.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Runs in every physics step, before the step's systems move bodies and report triggers.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs on every live component when the application quits, before objects are destroyed.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        State.Hooks = HookSet.Of(GetType());
        State.UpdateSlot = -1;
        State.FixedSlot = -1;
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    internal void InvokeTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
}
