using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The data-consent question, asked while no answer is stored.</summary>
public class PopupConsent : PopupBase
{
    /// <summary>The product name put into the consent text.</summary>
    public const string ProductName = "Pelloria";

    private Action<bool>? _callback;

    /// <summary>The question label.</summary>
    public Text? QuestionText;

    /// <summary>The question is the translation of "Consent/AskConsent" with "{name}" replaced by the product name.</summary>
    public PopupConsent SetDefault()
    {
        // Translated first, so the name lands in every language's text.
        if (QuestionText != null)
        {
            LocalizedText.Of(QuestionText).Show("Consent/AskConsent", static translation => translation.Replace("{name}", ProductName, StringComparison.Ordinal));
        }

        return this;
    }

    /// <summary>Stores the receiver of the answer and opens the popup.</summary>
    public void Show(Action<bool>? callback)
    {
        _callback = callback;
        ActivatePopup();
        // How long a first start takes to reach its first question, for start-up measurements.
        Log.Info(FormattableString.Invariant($"Data question shown {Time.RealTimeSinceStartup:0.00} s after the first frame."));
    }

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();

    /// <summary>Hands the answer to the stored receiver; the two answer buttons call it.</summary>
    public void SetConsent(bool isConsent) => _callback?.Invoke(isConsent);
}
