using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A button with a selected mark that it flips on each click.</summary>
public class ToogleButton : Component
{
    /// <summary>Whether the mark is shown.</summary>
    public bool IsSelected;

    /// <summary>The mark.</summary>
    public Image? Selected;

    /// <summary>Shows or hides the mark.</summary>
    public void SetSelect(bool select)
    {
        if (Selected == null)
        {
            IsSelected = false;
            return;
        }

        Selected.SceneObject.SetActive(select);
        IsSelected = Selected.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Flips the mark.</summary>
    public void Select() => SetSelect(!IsSelected);
}
