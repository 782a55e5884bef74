using System.Collections;
using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A developer read-out of the frame rate; shows the pause title's term while the game's time scale is not 1.</summary>
public class FPSCounter : Component
{
    private const float SettleSeconds = 0.1f;
    private const float ShowSeconds = 0.5f;

    /// <summary>The read-out.</summary>
    public Text? Text;

    /// <inheritdoc/>
    protected override void Awake() => SceneObject.MarkPersistent();

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(Count());

    private IEnumerator Count()
    {
        while (true)
        {
            if (Time.TimeScale == 1f)
            {
                yield return Wait.Seconds(SettleSeconds);
                var delta = Time.DeltaTime;
                if (Text != null)
                {
                    LocalizedText.ShowPlain(Text, delta > 0f ? Math.Round(1f / delta).ToString(CultureInfo.InvariantCulture) : "0");
                }
            }
            else if (Text != null)
            {
                LocalizedText.Show(Text, "Pause/Title");
            }

            yield return Wait.RealSeconds(ShowSeconds);
        }
    }
}
