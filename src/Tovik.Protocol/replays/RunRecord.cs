namespace Tovik;

/// <summary>
/// Everything a run's outcome depends on: the play seed, the equipment, the side the shooter faced at
/// the start, each frame's game-time step and the shots. Playing it again gives the same run.
/// </summary>
public sealed class RunRecord
{
    public RunRecord(int seed, Equipment equipment, bool facingLeft, IReadOnlyList<StepRun> steps, IReadOnlyList<RunShot> shots, ulong? outcome = null, bool television = false)
    {
        Seed = seed;
        Outcome = outcome;
        Television = television;
        Equipment = equipment;
        FacingLeft = facingLeft;
        Steps = steps;
        Shots = shots;
        foreach (var run in steps)
        {
            FrameCount += run.Count;
            Seconds += run.Count * (double)run.Step;
        }
    }

    public int Seed { get; }

    public Equipment Equipment { get; }

    public bool FacingLeft { get; }

    /// <summary>Played in television mode, where clays and bombs are thrown at half speed.</summary>
    public bool Television { get; }

    public IReadOnlyList<StepRun> Steps { get; }

    /// <summary>In frame order, at most one a frame.</summary>
    public IReadOnlyList<RunShot> Shots { get; }

    public int FrameCount { get; }

    /// <summary>
    /// What the run played to, as the game saw it: a hash of the frame of every shot taken, clay, bomb and lost life.
    /// Playing the record again must give the same; a record changed by even one frame gives another. Null in a
    /// record made before it was kept.
    /// </summary>
    public ulong? Outcome { get; }

    /// <summary>Game time the run lasted.</summary>
    public double Seconds { get; }
}
