using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Maps the back key to an event while no popup is open or in transition; otherwise the back key belongs to the popup.</summary>
public class EscapeAction : Component
{
    /// <summary>Run on the back key.</summary>
    public UiEvent Events = new();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Back) && !PopupBase.BlocksScreen)
        {
            Events.Invoke();
        }
    }
}
