using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The remote's keys on a shop card, enabled while the card is lit: the arrows move the list, confirm
/// presses the card's button; while enabled the card's buttons wear their selection mark.
/// </summary>
public sealed class ShopBoxTrigger : Component
{
    public UiEvent LeftEvent = new();

    public UiEvent RightEvent = new();

    public UiEvent UpEvent = new();

    public UiEvent DownEvent = new();

    public UiEvent CenterEvent = new();

    public SelectorButtonBox[] StatusButton = [];

    /// <summary>The card's own selector, which grows while the card is lit.</summary>
    public MenuSelector ButtonBox = null!;

    protected override void Update()
    {
        if (PopupBase.PopupStack.Count != 0)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Left))
        {
            LeftEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            RightEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            UpEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            DownEvent.Invoke();
        }
        else if (Input.GetKeyDown(Key.Confirm))
        {
            CenterEvent.Invoke();
        }
    }

    protected override void OnEnable() => Mark(true);

    protected override void OnDisable() => Mark(false);

    private void Mark(bool selected)
    {
        foreach (var entry in StatusButton)
        {
            entry.SelectedImage?.SetActive(selected);
        }

        ButtonBox?.SetScalling(selected);
    }
}
