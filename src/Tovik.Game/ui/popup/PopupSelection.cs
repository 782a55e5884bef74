using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A yes/no question with two buttons whose order can be swapped.</summary>
public class PopupSelection : PopupButtonPair<PopupSelection>
{
    /// <summary>The largest size the auto-sized question takes unless a caller says otherwise.</summary>
    public const int DefaultQuestionSize = 20;

    /// <summary>The question label (auto-sized).</summary>
    public Text? QuestionText;

    /// <summary>Restores the question, font, size, labels, listeners and button order.</summary>
    public PopupSelection SetDefault()
    {
        SetQuestionText(string.Empty);
        SetQuestionFont(Enum.Font.Crewniverse);
        SetQuestionSize(DefaultQuestionSize);
        SetDefaultButtons();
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
}
