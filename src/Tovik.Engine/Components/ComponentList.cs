namespace Tovik.Engine;

/// <summary>
/// The components visited by one per-frame pass. Removal leaves a hole that is closed after the pass, so the
/// list can change while it is being walked without copying it.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = new(256);
    private readonly bool _fixed;
    private int _holes;

    public ComponentList(bool isFixed) => _fixed = isFixed;

    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        SetSlot(component, _items.Count);
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        var slot = _fixed ? component.State.FixedSlot : component.State.UpdateSlot;
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(component, -1);
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item is null)
            {
                continue;
            }

            _items[write] = item;
            SetSlot(item, write);
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    private void SetSlot(Component component, int slot)
    {
        if (_fixed)
        {
            component.State.FixedSlot = slot;
        }
        else
        {
            component.State.UpdateSlot = slot;
        }
    }
}
