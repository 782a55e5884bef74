using Tovik.Engine;

namespace Tovik;

/// <summary>
/// A pool of copies of a template, made in batches of <see cref="m_size"/> and reused, so that
/// frequent spawns stop creating objects once the pool is warm.
/// </summary>
/// <typeparam name="T">The component each copy carries.</typeparam>
public class BasePooler<T> : Component
    where T : Component
{
    /// <summary>The object copied.</summary>
    public SceneObject? Template;

    /// <summary>Copies made per batch.</summary>
#pragma warning disable IDE1006 // the pool's field names are part of its public shape
    public int m_size = 10;

    /// <summary>The copies ready to hand out.</summary>
    protected List<T> m_freeList = [];

    /// <summary>The copies handed out.</summary>
    protected List<T> m_usedList = [];
#pragma warning restore IDE1006

    private bool _created;

    /// <summary>Hands out a free copy, still inactive; makes another batch when none is free.</summary>
    public T GetObject()
    {
        EnsureCreated();
        if (m_freeList.Count == 0)
        {
            CreateBatch();
        }

        var last = m_freeList.Count - 1;
        var item = m_freeList[last];
        m_freeList.RemoveAt(last);
        m_usedList.Add(item);
        return item;
    }

    /// <summary>Takes a copy back: under the pool at local zero, inactive.</summary>
    public void ReturnObject(T obj)
    {
        m_usedList.Remove(obj);
        m_freeList.Add(obj);
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.SceneObject.SetActive(false);
    }

    /// <summary>The copies handed out.</summary>
    public List<T> GetAllUsedObjects() => m_usedList;

    /// <inheritdoc/>
    protected override void Start() => EnsureCreated();

    // The builder sets the template and the size after adding the component, so the first
    // batch is made at the first activation or the first request, whichever comes first.
    private void EnsureCreated()
    {
        if (_created)
        {
            return;
        }

        _created = true;
        m_freeList = new List<T>(m_size);
        m_usedList = new List<T>(m_size);
        CreateBatch();
    }

    private void CreateBatch()
    {
        if (Template == null)
        {
            throw new InvalidOperationException($"The pool {SceneObject.Name} has no template to copy.");
        }

        for (var i = 0; i < Math.Max(1, m_size); i++)
        {
            var copy = SceneObject.Instantiate(Template, Transform);
            copy.SetActive(false);
            var component = copy.GetComponent<T>()
                ?? throw new InvalidOperationException($"The pool {SceneObject.Name}'s template has no {typeof(T).Name}.");
            m_freeList.Add(component);
        }
    }
}
