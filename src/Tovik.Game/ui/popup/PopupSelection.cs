using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A yes/no question with two buttons whose order can be swapped.</summary>
public class PopupSelection : PopupBase
{
    /// <summary>The largest size the auto-sized question takes unless a caller says otherwise.</summary>
    public const int DefaultQuestionSize = 20;

    /// <summary>The question label (auto-sized).</summary>
    public Text? QuestionText;

    /// <summary>The confirm button's label.</summary>
    public Text? ConfirmText;

    /// <summary>The reject button's label.</summary>
    public Text? RejectText;

    /// <summary>The confirm button.</summary>
    public Button? ConfirmButton;

    /// <summary>The reject button.</summary>
    public Button? RejectButton;

    /// <summary>The two button places; the confirm button stands at element 0 by default.</summary>
    public RectTransform?[] Positions = new RectTransform?[2];

    /// <summary>The remote-control selectors of the two buttons: element 0 belongs to the confirm button.</summary>
    public MenuSelector?[] Selectors = new MenuSelector?[2];

    /// <summary>The popup's default selector.</summary>
    public DefaultSelector? DefaultSelector;

    /// <summary>Restores the question, font, size, labels, listeners and button order.</summary>
    public PopupSelection SetDefault()
    {
        SetQuestionText(string.Empty);
        SetQuestionFont(Enum.Font.Crewniverse);
        SetQuestionSize(DefaultQuestionSize);
        SetConfirmText("Popup/Yes");
        SetRejectText("Popup/No");
        ConfirmButton?.OnClick.RemoveAllListeners();
        RejectButton?.OnClick.RemoveAllListeners();
        SetReverse(false);
        return this;
    }

    /// <summary>The question shows the translation of <paramref name="term"/>.</summary>
    public PopupSelection SetQuestionText(string term)
    {
        PopupText.SetTerm(QuestionText, term);
        return this;
    }

    /// <summary>The question is drawn in <paramref name="font"/>.</summary>
    public PopupSelection SetQuestionFont(Enum.Font font)
    {
        PopupText.SetFont(QuestionText, font);
        return this;
    }

    /// <summary>The largest size the auto-sized question may take.</summary>
    public PopupSelection SetQuestionSize(int size)
    {
        if (QuestionText?.GetComponent<TextAutoSize>() is { } fit)
        {
            fit.MaxSize = size * UiMetrics.TextPoint;
        }

        return this;
    }

    /// <summary>The confirm button shows the translation of <paramref name="term"/>.</summary>
    public PopupSelection SetConfirmText(string term)
    {
        PopupText.SetTerm(ConfirmText, term);
        return this;
    }

    /// <summary>The reject button shows the translation of <paramref name="term"/>.</summary>
    public PopupSelection SetRejectText(string term)
    {
        PopupText.SetTerm(RejectText, term);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the confirm button when it is set.</summary>
    public PopupSelection SetConfirmListener(Action? action)
    {
        PopupText.AddListener(ConfirmButton, action);
        return this;
    }

    /// <summary>Adds <paramref name="action"/> to the reject button when it is set.</summary>
    public PopupSelection SetRejectListener(Action? action)
    {
        PopupText.AddListener(RejectButton, action);
        return this;
    }

    /// <summary>Swaps the buttons' places and, on a television, their remote-control links.</summary>
    public PopupSelection SetReverse(bool isReverse)
    {
        ButtonPairLayout.SetReverse(isReverse, ConfirmButton, RejectButton, Positions, Selectors, DefaultSelector);
        return this;
    }

    /// <summary>Opens the popup.</summary>
    public void Show() => ActivatePopup();

    /// <summary>Closes the popup.</summary>
    public void Close() => DeactivatePopup();
}
