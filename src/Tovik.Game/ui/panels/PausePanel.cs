using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The pause panel over a run: resume or leave for the menu. With the pointer the back key and P resume,
/// as a desktop player expects; on a television the back key keeps the game paused.
/// </summary>
public sealed class PausePanel : GamePanel
{
    private int _openedFrame = -1;

    public override string Key => GamePanelKeys.Pause;

    public override bool BelongsToRun => true;

    public override void Open()
    {
        base.Open();
        _openedFrame = Time.FrameCount;
    }

    // On a television a second back press must never resume the game by surprise.
    public override void Back()
    {
        if (!Screen.IsAndroidTv)
        {
            Screen.ResumeGame();
        }
    }

    protected override void Update()
    {
        // The P that paused in this frame must not resume at once.
        if (!Screen.IsAndroidTv && Time.FrameCount != _openedFrame && Input.GetKeyDown(Engine.Key.P)
            && !PopupBase.BlocksScreen)
        {
            Screen.ResumeGame();
        }
    }
}
