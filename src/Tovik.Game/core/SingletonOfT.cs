using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Hands out the one instance of <typeparamref name="T"/>: the one already in a loaded scene, or a new
/// persistent object made for it. The instance survives scene changes; each engine runtime has its own.
/// </summary>
public abstract class Singleton<T> : Singleton
    where T : Singleton<T>, new()
{
    private const string Tag = "Singleton";

    private readonly bool _persistent;

    protected Singleton() => _persistent = true;

    /// <summary>Guards the lookup; each concrete type has its own in each runtime.</summary>
    protected static object Lock => Slot.Lock;

    private static SingletonSlot Slot => GameRuntimeState.Current.SlotOf(typeof(T));

    /// <summary>The instance, found or created on first use; null while the application quits.</summary>
    public static T? Instance => GetInstance();

    public static T? GetInstance()
    {
        if (Quitting)
        {
            Log.Warning($"[{Tag}<{typeof(T)}>] Instance will not be returned because the application is quitting.");
            return null;
        }

        var slot = Slot;
        lock (slot.Lock)
        {
            if (slot.Instance is T cached)
            {
                return cached;
            }

            var found = SceneObject.FindAll<T>();
            if (found.Count == 0)
            {
                Log.Debug($"[{Tag}<{typeof(T)}>] An instance is needed in the scene and no existing instances were found, so a new instance will be created.");
                var holder = new SceneObject($"({Tag}){typeof(T).FullName}");
                var created = holder.AddComponent<T>();
                slot.Instance = created;
                return created;
            }

            if (found.Count > 1)
            {
                Log.Warning($"[{Tag}<{typeof(T)}>] There should never be more than one {Tag} of type {typeof(T)} in the scene, but {found.Count} were found. The first instance found will be used, and all others will be destroyed.");
                for (var i = 1; i < found.Count; i++)
                {
                    Destroy(found[i]);
                }
            }

            slot.Instance = found[0];
            return found[0];
        }
    }

    /// <summary>Creation hook of the concrete singleton; runs once.</summary>
    protected virtual void OnAwake()
    {
    }

    protected sealed override void Awake()
    {
        if (_persistent)
        {
            SceneObject.MarkPersistent();
        }

        OnAwake();
    }
}
