using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The privacy policy in a popup, exactly as the content endpoint gives it; offered to any screen that wants it.</summary>
public sealed class PopupPolicy : PopupBase
{
    public ScrollRect ScrollRect = null!;
    public Text Text = null!;

    public void Show() => Show(null);

    public void Show(Action? onFailed) =>
        Manager.Instance!.Request.Post<PolicyReturnData>(RequestType.TOVIK_POLICY, answer =>
        {
            if (answer.Error != 0)
            {
                onFailed?.Invoke();
                return;
            }
            ActivatePopup();
            ScrollRect.VerticalNormalizedPosition = 1;
            LocalizedText.ShowPlain(Text, answer.content ?? "");
        });
}
