using Tovik.Engine;

namespace Tovik;

/// <summary>A row of <see cref="ToggleObject"/>s that counts up from the first.</summary>
public class ToggleList : Component
{
    /// <summary>The toggles, first to last.</summary>
    public ToggleObject?[] Toggles = [];

    /// <summary>The first <paramref name="count"/> toggles active, the rest disabled.</summary>
    public void SetActiveToggle(int count)
    {
        for (var i = 0; i < Toggles.Length; i++)
        {
            Toggles[i]?.SetActive(i < count);
        }
    }

    /// <summary>Shows or hides every toggle's object.</summary>
    public void SetActiveObject(bool isActive)
    {
        foreach (var toggle in Toggles)
        {
            toggle?.SceneObject.SetActive(isActive);
        }
    }
}
