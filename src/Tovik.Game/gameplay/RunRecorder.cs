using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// Records a run while it is played: its play seed, equipment and starting side, each frame's game-time
/// step (runs of equal steps) and the shots taken. Paused frames advance nothing and are left out. The
/// buffers are kept from run to run, so a frame costs no allocation once they have grown.
/// </summary>
public sealed class RunRecorder : Component
{
    private const ulong OutcomeBasis = 14695981039346656037;
    private const ulong OutcomePrime = 1099511628211;
    private StepRun[] _steps = new StepRun[64];
    private RunShot[] _shots = new RunShot[256];
    private int _stepCount;
    private int _shotCount;
    private int _frames;
    private int _lastFrame;
    private int _seed;
    private Equipment _equipment;
    private bool _facingLeft;
    private bool _television;
    private ulong _outcome;

    /// <summary>A run is being recorded.</summary>
    public bool IsRecording { get; private set; }

    /// <summary>False while a record is played again: its run is not the player's and leaves <see cref="LastRecord"/> alone.</summary>
    public bool KeepsRecord { get; set; } = true;

    /// <summary>What the run has played to so far (see <see cref="RunRecord.Outcome"/>); the same in a replay of its record.</summary>
    public ulong Outcome => _outcome;

    /// <summary>The record of the last run that ended; null before the first.</summary>
    public RunRecord? LastRecord { get; private set; }

    /// <summary>Starts the record of a run that begins in this frame; its first frame is the next one.</summary>
    public void Begin(int seed, Equipment equipment, bool facingLeft, bool television)
    {
        _seed = seed;
        _equipment = equipment;
        _facingLeft = facingLeft;
        _television = television;
        _stepCount = 0;
        _shotCount = 0;
        _frames = 0;
        _outcome = OutcomeBasis;
        _lastFrame = Time.FrameCount;
        IsRecording = true;
    }

    /// <summary>Ends the record with this frame and keeps it as <see cref="LastRecord"/>.</summary>
    public void End()
    {
        if (!IsRecording)
        {
            return;
        }

        CurrentFrame();
        IsRecording = false;
        if (!KeepsRecord)
        {
            return;
        }

        LastRecord = new RunRecord(_seed, _equipment, _facingLeft, _steps[.._stepCount], _shots[.._shotCount], _outcome, _television);
    }

    /// <summary>Where the last run that ended in a game over is kept, under the data folder.</summary>
    public static string LastRunPath(string dataDir) => Path.Combine(dataDir, "replays", "last.run");

    /// <summary>
    /// Keeps <see cref="LastRecord"/> in the data folder for its owner alone, written beside and moved over the old
    /// one so a crash never leaves half a record; a failure is logged and costs the run nothing.
    /// </summary>
    public void SaveLast()
    {
        if (LastRecord is not { } record || EngineRuntime.Require().Options.DataDir is not { } dataDir)
        {
            return;
        }

        var path = LastRunPath(dataDir);
        var temporary = path + ".new";
        try
        {
            OwnerOnly.CreateFolder(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, OwnerOnly.NewFile()))
            {
                stream.Write(RunRecordFormat.Write(record));
            }

            File.Move(temporary, path, overwrite: true);
            OwnerOnly.Tighten(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The last run's record could not be kept at {path}: {error.Message}");
        }
    }

    /// <summary>The run scored a clay worth <paramref name="points"/>, in this frame.</summary>
    public void Point(int points) => Count(1, points);

    /// <summary>The run shot a bomb, in this frame.</summary>
    public void Bomb() => Count(2, 0);

    /// <summary>The run lost a life, in this frame, leaving <paramref name="lives"/>.</summary>
    public void LifeLost(int lives) => Count(3, lives);

    /// <summary>Notes a shot taken in this frame.</summary>
    public void Shot(bool left)
    {
        var frame = CurrentFrame();
        if (frame < 0)
        {
            return;
        }

        if (_shotCount == _shots.Length)
        {
            Array.Resize(ref _shots, _shots.Length * 2);
        }

        _shots[_shotCount++] = new RunShot(frame, left);
        Count(4, left ? 1 : 0);
    }

    /// <summary>The run frame this engine frame is (0 the first), recording its step if not yet done; -1 outside a recorded frame.</summary>
    public int CurrentFrame()
    {
        if (!IsRecording)
        {
            return -1;
        }

        if (Time.FrameCount != _lastFrame)
        {
            var step = Time.FrameDeltaTime;
            if (step <= 0)
            {
                return -1;
            }

            _lastFrame = Time.FrameCount;
            _frames++;
            if (_stepCount > 0 && _steps[_stepCount - 1].Step == step)
            {
                _steps[_stepCount - 1] = new StepRun(_steps[_stepCount - 1].Count + 1, step);
            }
            else
            {
                if (_stepCount == _steps.Length)
                {
                    Array.Resize(ref _steps, _steps.Length * 2);
                }

                _steps[_stepCount++] = new StepRun(1, step);
            }
        }

        return _frames - 1;
    }

    protected override void Update() => CurrentFrame();

    // Folds what counted (a shot taken too) and the frame it counted in, so a shot or a clay a frame later makes another outcome.
    private void Count(int what, int value)
    {
        var frame = CurrentFrame();
        if (frame < 0)
        {
            return;
        }

        _outcome = (_outcome ^ (uint)frame) * OutcomePrime;
        _outcome = (_outcome ^ (uint)what) * OutcomePrime;
        _outcome = (_outcome ^ (uint)value) * OutcomePrime;
    }
}
