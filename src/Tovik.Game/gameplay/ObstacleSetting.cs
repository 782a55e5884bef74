/*
 * Builds per-difficulty throw patterns from table rows, then plays a wave in two stages that share
 * the parallel side and kind lists. Init must fill the dictionaries before StartMakeWaveLevel can
 * draw from them; SetSchedule fills the lists from given designs instead. Both also set the
 * ammunition and the clay count. StartLaunchLevel then walks the lists one beat at a time,
 * rotating the pool, and FinishRandom and FinishThrow mark the end of each stage. GameOver stops
 * the throwing, and the next StartLaunchLevel clears that state.
 */
using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The launch scheduler: turns the level table into designs, draws a wave's schedule from them,
/// hands out the ammunition and throws the schedule beat by beat from a fixed pool.
/// </summary>
public sealed class ObstacleSetting : Component
{
    private readonly Dictionary<int, LevelDesign> _easyLevelDesign = [];
    private readonly Dictionary<int, LevelDesign> _normalLevelDesign = [];
    private readonly Dictionary<int, LevelDesign> _hardLevelDesign = [];
    /// <summary>
    /// Index x here and in _obstacleType describes the same beat, so the two lists must be cleared
    /// and extended together.
    /// </summary>
    private readonly List<int> _positionObstacle = [];
    private readonly List<int> _obstacleType = [];
    private RoutineHandle _startLevel;
    /// <summary>
    /// Set by GameOver and cleared only by the next launch; meanwhile DecreaseSkeetCount does
    /// nothing.
    /// </summary>
    private bool _gameover;

    /// <summary>The pool, used in rotation: the head is thrown next and then moved to the tail.</summary>
    public List<ObstacleThrow> Obstacle { get; set; } = [];

    public SlidingNumber SkeetCountText { get; set; } = null!;

    public CharacterController CharacterController { get; set; } = null!;

    public GameScreen? GameScreen { get; set; }

    /// <summary>Throws at half speed, as in television mode; set by the game screen for each run.</summary>
    public bool HalfSpeed { get; set; }

    /// <summary>
    /// Clays scheduled for the wave minus those already reported through DecreaseSkeetCount; bombs
    /// and empty beats do not count.
    /// </summary>
    public int CountSkeet { get; set; }

    /// <summary>
    /// Turns true one beat after the last throw, when obstacles may still be in the air;
    /// CheckObstacleIsStillPlay answers that part. It stays false when GameOver cuts the wave
    /// short.
    /// </summary>
    public bool FinishThrow { get; set; }

    public bool FinishRandom { get; set; }

    public IReadOnlyDictionary<int, LevelDesign> EasyLevelDesign => _easyLevelDesign;

    public IReadOnlyDictionary<int, LevelDesign> NormalLevelDesign => _normalLevelDesign;

    public IReadOnlyDictionary<int, LevelDesign> HardLevelDesign => _hardLevelDesign;

    /// <summary>The current wave's schedule of sides, one per beat.</summary>
    public IReadOnlyList<int> PositionSchedule => _positionObstacle;

    /// <summary>The current wave's schedule of kinds, parallel to <see cref="PositionSchedule"/>.</summary>
    public IReadOnlyList<int> TypeSchedule => _obstacleType;

    public Task Init() => Init(DataStatic.Instance!.StaticLevel.dataArray);

    /// <summary>Builds the design dictionaries from the level rows; an inconsistent table fails here, with the row.</summary>
    public Task Init(IReadOnlyList<StaticLevelData> rows)
    {
        _positionObstacle.Clear();
        _obstacleType.Clear();
        _easyLevelDesign.Clear();
        _normalLevelDesign.Clear();
        _hardLevelDesign.Clear();
        // Index of the last accepted row. A changed index opens a new design, so a design's
        // numbering must start above 0.
        var remembered = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var designs = DesignsOf(row.LEVEL);
            if (designs is null)
            {
                // Rows of any other difficulty are skipped and leave the remembered index alone,
                // so they do not split a design.
                continue;
            }
            if (row.Index != remembered)
            {
                // Rows easy 1, easy 2, easy 1 end here: the third row would reopen a design that
                // is already closed.
                if (designs.ContainsKey(row.Index))
                {
                    return Task.FromException(new InvalidDataException(
                        $"StaticLevel row {r}: design {row.LEVEL} {row.Index} appears twice; its rows must be consecutive."));
                }
                designs.Add(row.Index, new LevelDesign());
            }
            // Easy 1 followed directly by normal 1 ends here: the index did not change, so no
            // normal design was opened for it.
            if (!designs.TryGetValue(row.Index, out var design))
            {
                return Task.FromException(new InvalidDataException(
                    $"StaticLevel row {r}: design {row.Index} continues under another difficulty ({row.LEVEL})."));
            }
            design.index = row.Index;
            // Left wins when both sides are marked; a row with neither becomes an empty beat.
            design.position.Add(row.Left == 1 ? 1 : row.Right == 1 ? 2 : 0);
            design.types.Add(row.Type == 1 ? 1 : row.Type == 2 ? 2 : 0);
            remembered = row.Index;
        }
        return Task.CompletedTask;
    }

    public void StartMakeWaveLevel(IReadOnlyList<level> levels, int extraAmmo)
    {
        CountSkeet = 0;
        FinishRandom = false;
        StartRoutine(MakeWaveLevel(levels, extraAmmo));
    }

    /// <summary>Puts the given designs' beats into the schedule, as the drawing does; used to try designs one by one.</summary>
    public void SetSchedule(IEnumerable<LevelDesign> designs, int extraAmmo)
    {
        CountSkeet = 0;
        _obstacleType.Clear();
        _positionObstacle.Clear();
        foreach (var design in designs)
        {
            Append(design);
        }
        CharacterController.SetAmmo(extraAmmo + CountSkeet);
        FinishRandom = true;
        SkeetCountText.SetNumber(CountSkeet);
    }

    public void StartLaunchLevel(float speed, float timeframe)
    {
        _gameover = false;
        FinishThrow = false;
        _startLevel.Stop();
        // The speed ends up as the arc's vertical acceleration while the apex height stays fixed,
        // so halving -12 to -6 makes a flight about 1.41 times as long. The time between beats is
        // unchanged.
        if (HalfSpeed)
        {
            speed /= 2;
        }
        _startLevel = StartRoutine(LaunchLevel(speed, timeframe));
    }

    public bool CheckObstacleIsStillPlay()
    {
        for (var i = 0; i < Obstacle.Count; i++)
        {
            if (Obstacle[i].StillFly)
            {
                return true;
            }
        }
        return false;
    }

    public void DecreaseSkeetCount()
    {
        // Keeps the zero shown by GameOver from being overwritten by clays that are still reported
        // afterwards.
        if (_gameover)
        {
            return;
        }
        CountSkeet--;
        SkeetCountText.SetNumber(CountSkeet);
    }

    public void ResetObstaclePosition()
    {
        SkeetCountText.SetNumber(0);
        foreach (var obstacle in Obstacle)
        {
            // A parked obstacle must not count as flying, or CheckObstacleIsStillPlay would keep
            // reporting true.
            obstacle.StillFly = false;
            obstacle.ResetPosition();
        }
    }

    public void GameOver()
    {
        _gameover = true;
        CharacterController.SetAmmo(0);
        SkeetCountText.SetNumber(0);
        _startLevel.Stop();
        _startLevel = default;
    }

    private Dictionary<int, LevelDesign>? DesignsOf(level difficulty) => difficulty switch
    {
        level.easy => _easyLevelDesign,
        level.normal => _normalLevelDesign,
        level.hard => _hardLevelDesign,
        _ => null,
    };

    private IEnumerator MakeWaveLevel(IReadOnlyList<level> levels, int extraAmmo)
    {
        FinishRandom = false;
        _obstacleType.Clear();
        _positionObstacle.Clear();
        foreach (var difficulty in levels)
        {
            // Unlike DesignsOf, any value other than easy or normal draws from the hard designs.
            var designs = difficulty switch
            {
                level.easy => _easyLevelDesign,
                level.normal => _normalLevelDesign,
                _ => _hardLevelDesign,
            };
            // The drawn number is used directly as a key, so each difficulty's designs must be
            // numbered from 1 without gaps; a missing number makes the lookup throw.
            var pick = GameRandom.Range(1, designs.Count + 1);
            Append(designs[pick]);
        }
        // Needs the finished clay count, so it follows the drawing: 6 clays and 3 extra give 9
        // shots.
        CharacterController.SetAmmo(extraAmmo + CountSkeet);
        FinishRandom = true;
        SkeetCountText.SetNumber(CountSkeet);
        yield return null;
    }

    /// <summary>
    /// Adds to CountSkeet without resetting it; callers zero it before the first design.
    /// </summary>
    private void Append(LevelDesign design)
    {
        for (var i = 0; i < design.types.Count; i++)
        {
            _obstacleType.Add(design.types[i]);
            if (design.types[i] == 1)
            {
                CountSkeet++;
            }
            _positionObstacle.Add(design.position[i]);
        }
    }

    private IEnumerator LaunchLevel(float speed, float timeframe)
    {
        FinishThrow = false;
        var beat = Wait.Seconds(timeframe);
        var x = 0;
        while (x < _positionObstacle.Count)
        {
            // The pool must not be empty, and with n obstacles each returns after n beats, so n
            // beats should outlast a flight.
            var obstacle = Obstacle[0];
            // The kind goes before the side, because placing an obstacle turns the bomb to face
            // its side only if the bomb look is already active.
            switch (_obstacleType[x])
            {
                case 0:
                    obstacle.SetNotLaunched();
                    break;
                case 1:
                    obstacle.SetObstacleSkeet();
                    break;
                case 2:
                    obstacle.SetObstacleBomb();
                    break;
            }
            switch (_positionObstacle[x])
            {
                case 0:
                    // The used mark survives from the obstacle's previous throw, so an empty beat
                    // has to clear it for Launch to do nothing.
                    obstacle.SetNotLaunched();
                    break;
                case 1:
                    obstacle.SetPositionFromLeft();
                    break;
                case 2:
                    obstacle.SetPositionFromRight();
                    break;
            }
            obstacle.Launch(speed);
            // Empty beats rotate the pool and take their full time too.
            Obstacle.RemoveAt(0);
            Obstacle.Add(obstacle);
            yield return beat;
            x++;
        }
        FinishThrow = true;
        _startLevel = default;
    }
}
