using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The tour's text box: a popup placed at the top, centre or bottom that types the current step's text.</summary>
public class TutorialBox : PopupBase
{
    private Image? _overlayImage;
    private float _overlayAlpha;

    /// <summary>The placements a step can choose.</summary>
    public enum Position
    {
        Center = 0,
        Top = 1,
        Bottom = 2,
    }

    /// <summary>The box.</summary>
    public RectTransform BoxRect = null!;

    /// <summary>The step text.</summary>
    public Text Text = null!;

    /// <summary>The placements, indexed by <see cref="Position"/>.</summary>
    public RectTransform[] Location = [];

    /// <summary>Types the text out when there is one.</summary>
    public TypingText? Typing;

    /// <summary>Places the box, writes the text of the current step ("Tutorial/" + step) and opens it over a dimmed screen.</summary>
    public void Show(Position position)
    {
        var place = Location[(int)position];
        BoxRect.AnchorMin = place.AnchorMin;
        BoxRect.AnchorMax = place.AnchorMax;
        BoxRect.AnchoredPosition = place.AnchoredPosition;
        var step = Manager.Instance!.Tutorial.CurrentStep;
        var text = StepText("Tutorial/" + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_overlayImage != null)
        {
            _overlayImage.Color = _overlayImage.Color with { A = _overlayAlpha };
        }

        ActivatePopup();
        if (Typing != null)
        {
            Typing.Progress(text, null);
        }
        else
        {
            Text.Content = text;
        }
    }

    /// <summary>Opens the box with its backdrop see-through, so the screen behind stays as bright as it is.</summary>
    public void ShowWithoutOverlay(Position position)
    {
        Show(position);
        if (_overlayImage != null)
        {
            _overlayImage.Color = _overlayImage.Color with { A = 0f };
        }
    }

    public void Hide()
    {
        if (IsPopupActive)
        {
            DeactivatePopup();
        }
    }

    /// <summary>Raised when a click on the box could not continue (the step waits for its own action).</summary>
    public event Action? Refused;

    /// <summary>The box's click: the generic continue, with the click sound when it advanced.</summary>
    public void OnClickBox()
    {
        var tutorial = Manager.Instance!.Tutorial;
        if (tutorial.CheckNextStep(tutorial.CurrentStep))
        {
            Manager.Instance.Audio?.PlayOneShot(Enum.Sound.ClickButton);
        }
        else
        {
            Refused?.Invoke();
        }
    }

    /// <summary>A click while the text still types shows it whole; the next one continues.</summary>
    public void OnClickOrTypeOut()
    {
        if (Typing is { IsTyping: true })
        {
            Typing.Finish();
        }
        else
        {
            OnClickBox();
        }
    }

    public Animator? GetAnimator() => Animator;

    protected override void Awake()
    {
        base.Awake();
        _overlayImage = Overlay?.GetComponent<Image>();
        _overlayAlpha = _overlayImage?.Color.A ?? 0f;
    }

    // A step that names how to act has a television line too ("Tutorial/2001Tv"): the remote has no pointer.
    private static string StepText(string term)
    {
        var television = term + "Tv";
        if (TvMode.IsAndroidTv() && TermLookup.Translate(television) is var line && line != television)
        {
            return line;
        }

        return TermLookup.Translate(term);
    }
}
