using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Steps a scroll bar while an arrow is held: the first step one period after the press, then one per period.</summary>
public class ScrollbarIncrementer : Component
{
    /// <summary>The scroll bar stepped.</summary>
    public Scrollbar? Scrollbar;

    /// <summary>The pressed arrow's pointer relay; switched off at the end it points to.</summary>
    public PointerEventRelay? Trigger;

    /// <summary>The button made interactable after each step.</summary>
    public Button? ButtonAction;

    /// <summary>The share of the bar one step moves.</summary>
    public float Step = 0.1f;

    /// <summary>Seconds between steps while held.</summary>
    public float HoldFrequency = 0.1f;

    private RoutineHandle _routine;

    /// <summary>One step toward 1.</summary>
    public void Increment() => Move(Step, 1f);

    /// <summary>One step toward 0.</summary>
    public void Decrement() => Move(-Step, 0f);

    /// <summary>Starts stepping, up when <paramref name="increment"/>, else down.</summary>
    public void OnPointerDown(bool increment)
    {
        _routine.Stop();
        _routine = StartRoutine(Repeat(increment));
    }

    /// <summary>Stops stepping.</summary>
    public void OnPointerUp() => _routine.Stop();

    private void Move(float delta, float end)
    {
        if (Scrollbar == null)
        {
            return;
        }

        Scrollbar.Value = Math.Clamp(Scrollbar.Value + delta, 0f, 1f);
        if (Trigger != null)
        {
            Trigger.Enabled = Scrollbar.Value != end;
        }

        if (ButtonAction != null)
        {
            ButtonAction.Interactable = true;
        }
    }

    private IEnumerator Repeat(bool increment)
    {
        while (true)
        {
            yield return Wait.Seconds(HoldFrequency);
            if (increment)
            {
                Increment();
            }
            else
            {
                Decrement();
            }
        }
    }
}
