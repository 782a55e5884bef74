using Tovik.Engine;

namespace Tovik;

/// <summary>
/// One panel that opens over the main menu, registered once: the game scene builds it from here and
/// <c>--show</c> opens it by its key.
/// </summary>
/// <param name="Key">The panel's <see cref="GamePanel.Key"/>, also its <c>--show</c> name.</param>
/// <param name="Canvas">The name of the canvas the panel is built on.</param>
/// <param name="Build">Builds the panel on its canvas.</param>
/// <param name="About">The help's line for <c>--show</c>.</param>
public sealed record PanelRegistration(string Key, string Canvas, Func<SceneObject, GameScreen, GamePanel> Build, string About)
{
    /// <summary>Opens the panel for <c>--show</c>; the screen's plain opening over the menu unless set.</summary>
    public Action<ShowStage>? Show { get; init; }

    /// <summary><c>--show</c> opens it over the menu (which it may close) rather than on the neutral background.</summary>
    public bool ShowOnMenu { get; init; }

    /// <summary>The sort order of the panel's canvas; panels of a run lie over its HUD.</summary>
    public int SortOrder { get; init; } = PanelRegistry.SortOrder;
}
