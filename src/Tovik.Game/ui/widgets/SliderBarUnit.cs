using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One step of a <see cref="SliderBar"/>: a toggle that reports its index when clicked.</summary>
public class SliderBarUnit : Component
{
    /// <summary>The step's toggle.</summary>
    public Toggle? Unit;

    /// <summary>The step's place in its bar.</summary>
    public int Index;

    /// <summary>Told the index when the unit is clicked.</summary>
    public Action<int>? OnChange;

    /// <summary>Whether the step is on.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Switches the step on or off.</summary>
    public void Set(bool isActive)
    {
        if (Unit != null)
        {
            Unit.IsOn = isActive;
        }

        IsActive = isActive;
    }

    /// <summary>The unit's click action: reports its index.</summary>
    public void Invoke() => OnChange?.Invoke(Index);
}
