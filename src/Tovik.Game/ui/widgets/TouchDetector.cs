using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Raises its event for every touch in a listed phase that lands on this element.</summary>
public class TouchDetector : Component
{
    /// <summary>The touch phases that count.</summary>
    public TouchPhase[] PhaseDetections = [TouchPhase.Began];

    /// <summary>Raised once per counted touch.</summary>
    public UiEvent Events = new();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var canvases = CanvasSystem.Of(runtime);
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (Array.IndexOf(PhaseDetections, touch.Phase) < 0)
            {
                continue;
            }

            if (canvases.HitTest(touch.Position) is { } hit && hit.SceneObject == SceneObject)
            {
                Events.Invoke();
            }
        }
    }
}
