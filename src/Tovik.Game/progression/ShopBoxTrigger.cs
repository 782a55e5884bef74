using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The remote's keys on a shop card, enabled while the card is lit: the arrows move the list, confirm
/// presses the card's button; while enabled the card's buttons wear their selection mark.
/// </summary>
public sealed class ShopBoxTrigger : JoystickTrigger
{
    public SelectorButtonBox[] StatusButton = [];

    /// <summary>The card's own selector, which grows while the card is lit.</summary>
    public MenuSelector ButtonBox = null!;

    /// <summary>A popup over the shop (the purchase question) takes the keys.</summary>
    protected override bool CanAct => PopupBase.PopupStack.Count == 0;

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
