using Tovik.Engine;

namespace Tovik;

/// <summary>A stepped bar made of toggles: every unit up to the chosen one is on.</summary>
public class SliderBar : Component
{
    /// <summary>The steps, first to last.</summary>
    public SliderBarUnit[] Units = [];

    /// <summary>Told the index of the chosen unit.</summary>
    public Action<int>? OnSynchronize;

    private int _currentValue = -1;

    /// <summary>Numbers the units and makes their clicks choose them.</summary>
    public void Initialize()
    {
        for (var i = 0; i < Units.Length; i++)
        {
            Units[i].Index = i;
            Units[i].OnChange = Synchronize;
        }
    }

    /// <summary>Switches on every unit up to <paramref name="index"/> and the rest off.</summary>
    public void Synchronize(int index)
    {
        if (index == _currentValue)
        {
            return;
        }

        for (var i = 0; i < Units.Length; i++)
        {
            Units[i].Set(i <= index);
        }

        _currentValue = index;
        OnSynchronize?.Invoke(index);
    }

    /// <summary>Moves the choice by <paramref name="increment"/> units; moves past either end are ignored.</summary>
    public void MoveSlider(int increment)
    {
        var next = _currentValue + increment;
        if (next >= 0 && next < Units.Length)
        {
            Synchronize(next);
        }
    }

    /// <summary>The number of units that are on.</summary>
    public int GetValue()
    {
        var count = 0;
        foreach (var unit in Units)
        {
            if (unit.IsActive)
            {
                count++;
            }
        }

        return count;
    }
}
