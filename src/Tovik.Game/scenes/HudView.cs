using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>What the in-run interface's builder hands back for the run's components to be wired to.</summary>
/// <param name="Root">The in-run interface, hidden outside a run.</param>
/// <param name="TouchArea">The two halves of the field that fire on a touch.</param>
/// <param name="WaveAnimator">Plays the wave banner.</param>
/// <param name="WaveText">The banner's wave number.</param>
/// <param name="FasterText">The banner's "faster" line.</param>
/// <param name="Score">The run's score.</param>
/// <param name="Lives">The three hearts.</param>
/// <param name="Ammo">The shots left.</param>
/// <param name="ClaysLeft">The clays left in the wave.</param>
/// <param name="PauseButton">The on-screen pause button.</param>
/// <param name="Flash">The full-screen flash of an explosion.</param>
public sealed record HudView(
    SceneObject Root,
    SceneObject TouchArea,
    Animator WaveAnimator,
    Text WaveText,
    Text FasterText,
    SlidingNumber Score,
    SceneObject[] Lives,
    SlidingNumber Ammo,
    SlidingNumber ClaysLeft,
    Button PauseButton,
    ScreenFlash Flash);
