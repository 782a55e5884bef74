namespace Tovik;

/// <summary>The pause panel over a run: resume or leave for the menu. The back key keeps the game paused.</summary>
public sealed class PausePanel : GamePanel
{
    public override string Key => GamePanelKeys.Pause;

    public override bool BelongsToRun => true;

    // A second back press must never resume the game by surprise.
    public override void Back()
    {
    }
}
