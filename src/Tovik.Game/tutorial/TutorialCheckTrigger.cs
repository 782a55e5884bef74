using Tovik.Engine;

namespace Tovik;

/// <summary>Advances the tour when the player performs the action a step waits for (for example opening the shop).</summary>
public class TutorialCheckTrigger : Component
{
    /// <summary>The steps this action completes; consecutive steps in ascending order are all passed in one call.</summary>
    public Enum.TutorialTrigger[] Triggers = [];

    /// <summary>Called by the element's event when the expected action happens.</summary>
    public void CheckTutorialTrigger()
    {
        var tutorial = Manager.Instance?.Tutorial;
        if (tutorial == null)
        {
            return;
        }

        foreach (var trigger in Triggers)
        {
            if (tutorial.IsInitialize && (int)trigger == tutorial.CurrentStep)
            {
                tutorial.NextStep();
            }
        }
    }
}
