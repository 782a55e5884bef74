using Tovik.Engine;

namespace Tovik;

/// <summary>The run view: the game world and the in-run interface, shown and hidden together; the back key pauses.</summary>
public sealed class RunPanel : GamePanel
{
    /// <summary>The game world (shooter, obstacles); <see cref="GamePanel.View"/> is the in-run interface.</summary>
    public SceneObject World = null!;

    public override string Key => GamePanelKeys.Run;

    public override bool BelongsToRun => true;

    public override bool OpensWithRun => true;

    public override void Open()
    {
        World.SetActive(true);
        View.SetActive(true);
    }

    public override void Close()
    {
        World.SetActive(false);
        View.SetActive(false);
    }

    public override void Back() => Screen.PauseGame(true);
}
