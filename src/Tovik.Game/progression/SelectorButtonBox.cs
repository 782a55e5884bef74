using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A shop card's button and the image that marks it as the one the remote's confirm key presses.</summary>
public struct SelectorButtonBox
{
    public Button Button;

    public SceneObject SelectedImage;
}
