using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Reveals a text letter by letter. The whole text is laid out from the start with the hidden
/// part transparent, so line breaks never move while the letters appear.
/// </summary>
public class TypingText : Component
{
    private const string Transparent = "<color=#00000000>";
    private const string ColorEnd = "</color>";

    /// <summary>Seconds between two letters.</summary>
    public float SecondPerLetter;

    /// <summary>The label typed into.</summary>
    public Text? Text;

    private RoutineHandle _routine;
    private string _compeleteText = string.Empty;
    private Action? _onComplete;

    /// <summary>Letters are still appearing.</summary>
    public bool IsTyping => _routine.IsRunning;

    /// <summary>Kept for interface bindings; no operation sets it.</summary>
    public bool IsProgress { get; set; }

    /// <summary>Starts typing <paramref name="completeText"/>; <paramref name="onComplete"/> runs once at the end.</summary>
    public void Progress(string completeText, Action? onComplete)
    {
        if (_routine.IsRunning)
        {
            StopRoutine(_routine);
        }

        _compeleteText = completeText;
        _onComplete = onComplete;
        SetLabel(Transparent + completeText + ColorEnd);
        _routine = StartRoutine(Typing());
    }

    /// <summary>Shows the whole text at once and runs the completion callback; safe when nothing is typing.</summary>
    public void Finish()
    {
        if (!_routine.IsRunning)
        {
            return;
        }

        SetLabel(_compeleteText);
        StopRoutine(_routine);
        _routine = default;
        Util.ExecuteCallback(ref _onComplete);
    }

    private IEnumerator Typing()
    {
        for (var i = 0; ; i++)
        {
            if (i >= _compeleteText.Length)
            {
                Finish();
                yield break;
            }

            SetLabel(_compeleteText.Insert(i, Transparent) + ColorEnd);
            yield return Wait.Seconds(SecondPerLetter);
        }
    }

    private void SetLabel(string content)
    {
        if (Text != null)
        {
            Text.Content = content;
        }
    }
}
