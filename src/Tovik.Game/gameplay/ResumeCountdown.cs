using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Counts 3, 2, 1 on real time before a paused run goes on, so the player's hands are back on the controls
/// before the clays move; game time stands still until the count ends.
/// </summary>
public class ResumeCountdown : Component
{
    private static readonly string[] _counts = ["3", "2", "1"];
    private RoutineHandle? _running;

    /// <summary>The big number over the run view.</summary>
    public Text Label = null!;

    public bool IsRunning => _running is { IsRunning: true };

    /// <summary>Starts the count; <paramref name="finished"/> runs when it ends (not when it is cancelled).</summary>
    public void Begin(Action finished)
    {
        Cancel();
        _running = StartRoutine(Count(finished));
    }

    public void Cancel()
    {
        _running?.Stop();
        _running = null;
        Label.SceneObject.SetActive(false);
    }

    private IEnumerator Count(Action finished)
    {
        Label.SceneObject.SetActive(true);
        foreach (var count in _counts)
        {
            Label.Content = count;
            yield return Wait.RealSeconds(1f);
        }

        Label.SceneObject.SetActive(false);
        _running = null;
        finished();
    }
}
