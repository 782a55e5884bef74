using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// A record played again in the run view: the recorded run steps frame by frame (see <see cref="ReplaySteps"/>)
/// under the shooter's own HUD, with whose run it is, pause, 1x, 2x and 4x, and leave; at its end a small card
/// with the score and again or leave. A watched run pays nothing: no settlement, coins, journal, achievements
/// or record of its own. Leaving goes back to where it was opened.
/// </summary>
public sealed class ReplayPanel : GamePanel
{
    private static readonly int[] _speeds = [1, 2, 4];
    private Action? _back;
    private string _unnamedTerm = "Replay/You";

    public Text PlayerName = null!;

    public Text PauseLabel = null!;

    /// <summary>The plates of the 1x, 2x and 4x buttons; the one in use is lit.</summary>
    public Image[] SpeedPlates = [];

    /// <summary>The control row, shown while the run plays.</summary>
    public SceneObject Controls = null!;

    public DefaultSelector ControlsDefaults = null!;

    /// <summary>The card shown at the end of the run.</summary>
    public SceneObject EndCard = null!;

    public DefaultSelector EndDefaults = null!;

    public SlidingNumber EndScore = null!;

    public SlidingNumber EndWave = null!;

    public override string Key => GamePanelKeys.Replay;

    public override bool BelongsToRun => true;

    /// <summary>Comes up with the run view when that view shows a record.</summary>
    public override bool OpensWithRun => IsWatching;

    /// <summary>The record on screen; none while the player plays.</summary>
    public RunRecord? Record { get; private set; }

    /// <summary>The clock of the record on screen.</summary>
    public ReplaySteps? Steps { get; private set; }

    public bool IsWatching => Record is not null;

    /// <summary>The record has played to its end and the end card shows.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>
    /// Plays <paramref name="record"/> as the run of <paramref name="name"/> (none: the player's own) in the run view,
    /// from the menu or over a run that has ended; <paramref name="back"/> is where leaving goes (none: the menu).
    /// False, with a message, when the record cannot be shown.
    /// </summary>
    public bool Play(RunRecord record, string? name, Action? back, string unnamedTerm = "Replay/You")
    {
        ArgumentNullException.ThrowIfNull(record);
        if (IsWatching || Screen.IsStartingRun)
        {
            return false;
        }

        if (RunReplay.EquipmentRefusal(record.Equipment) is { } refusal)
        {
            Log.Warning("The record cannot be shown: " + refusal);
            Manager.Instance!.Popup.Info.SetTermText("ReplayUnreadable").Show();
            return false;
        }

        Record = record;
        _back = back;
        _unnamedTerm = unnamedTerm;
        ShowName(name);
        Screen.PauseButton.SetActive(false);
        var equipment = record.Equipment;
        Screen.CharacterController.SetCharacter(equipment.Character, equipment.Weapon);
        Screen.CrosshairSettings.SetCrosshair(equipment.Crosshair);
        if (Screen.IsInRun)
        {
            Open();
            Restart();
        }
        else
        {
            // The run view opens this panel with it once the menu has gone.
            NewClock();
            Screen.CharacterController.Face(record.FacingLeft);
            Screen.StartGame(record.Seed, record.Television);
        }

        return true;
    }

    /// <summary>Shows whose run it is; none shows the term the record was opened with (the player's own run, the sample).</summary>
    public void ShowName(string? name)
    {
        if (name is { Length: > 0 })
        {
            LocalizedText.ShowPlain(PlayerName, name);
        }
        else
        {
            LocalizedText.Show(PlayerName, _unnamedTerm);
        }
    }

    public override void Open()
    {
        base.Open();
        ShowEnd(false);
        SetSpeed(Steps?.Speed ?? 1);
        ShowPaused(false);
    }

    /// <summary>Hidden with the run view by anything else (the menu called up), the record stops too: the clock must not stay the record's.</summary>
    public override void Close()
    {
        if (IsWatching)
        {
            Stop();
        }

        base.Close();
    }

    /// <summary>The record from its first frame again.</summary>
    public void Again()
    {
        if (IsWatching)
        {
            ShowEnd(false);
            Restart();
        }
    }

    public void TogglePause() => SetPaused(!(Steps?.Paused ?? false));

    public void SetPaused(bool paused)
    {
        if (Steps is not { } steps || IsEnded)
        {
            return;
        }

        steps.Paused = paused;
        Time.TimeScale = paused ? 0 : 1;
        ShowPaused(paused);
    }

    public void SetSpeed(int speed)
    {
        if (Steps is { } steps)
        {
            steps.Speed = speed;
        }

        for (var i = 0; i < SpeedPlates.Length; i++)
        {
            SpeedPlates[i].Color = (_speeds[i] == speed ? Theme.Reward : Theme.Calm).Plate;
        }
    }

    /// <summary>Stops the record and goes back to where it was opened, with the player's own equipment again.</summary>
    public void Leave()
    {
        if (!IsWatching)
        {
            return;
        }

        if (!Screen.CheckGameOver())
        {
            Screen.StopWave();
        }

        var back = _back;
        Stop();
        Screen.ObstacleSetting.ResetObstaclePosition();
        if (back is null)
        {
            Screen.GotoMainMenu();
        }
        else
        {
            Close();
            back();
        }
    }

    public override void Back() => Leave();

    /// <summary>The run ended (a game over, or the record played out): the end card with the score.</summary>
    public void End()
    {
        if (!IsWatching || IsEnded)
        {
            return;
        }

        EndScore.SetNumber(Screen.ScoreCountSetting.GetScore());
        EndWave.ShowAt(Screen.WaveSettings.GetWaveNow());
        ShowEnd(true);
    }

    protected override void Update()
    {
        if (Steps is not { } steps || !View.ActiveInHierarchy)
        {
            return;
        }

        // A record that stops before its run ends shows no more than it holds.
        if (!IsEnded && steps.Begun && steps.PlayedOut && !Screen.CheckGameOver())
        {
            Screen.StopWave();
            End();
        }

        // P pauses as in a run; Space and Enter press the lit button, the pause button unless the keys moved the frame.
        if (!IsEnded && !PopupBase.BlocksScreen && Input.GetKeyDown(Engine.Key.P))
        {
            TogglePause();
        }
    }

    /// <summary>Starts the record's run again over the run view.</summary>
    private void Restart()
    {
        NewClock();
        Screen.RestartRecorded(Record!);
    }

    private void NewClock()
    {
        Time.TimeScale = 1;
        var speed = Steps?.Speed ?? 1;
        Steps = new ReplaySteps(Record!.Steps, Screen.CheckGameOver) { Speed = speed };
        EngineRuntime.Require().StepSource = Steps;
        ShowPaused(false);
    }

    /// <summary>Hands the clock, the shots and the equipment back to the player.</summary>
    private void Stop()
    {
        var runtime = EngineRuntime.Require();
        if (runtime.StepSource == Steps)
        {
            runtime.StepSource = null;
        }

        Time.TimeScale = 1;
        Record = null;
        Steps = null;
        _back = null;
        IsEnded = false;
        Screen.EndRecorded();
    }

    private void ShowEnd(bool ended)
    {
        IsEnded = ended;
        Controls.SetActive(!ended);
        EndCard.SetActive(ended);
        DefaultSelector = ended ? EndDefaults : ControlsDefaults;
    }

    private void ShowPaused(bool paused) => LocalizedText.Show(PauseLabel, paused ? "Replay/Play" : "Replay/Pause");
}
