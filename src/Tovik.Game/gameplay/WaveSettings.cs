using System.Collections;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The wave sequencer: numbers and announces the waves of a run, turns each wave's row into a
/// level list for the scheduler, and starts the next wave once nothing is left in the air.
/// Waves after the seventh repeat the seventh row.
/// </summary>
public sealed class WaveSettings : Component
{
    private static readonly WaitSeconds _beforeBanner = Wait.Seconds(WaveTiming.BeforeBannerSeconds);
    private static readonly WaitSeconds _banner = Wait.Seconds(WaveTiming.BannerSeconds);
    private readonly Dictionary<int, WaveDesign> _waveDesign = [];
    private readonly List<level> _levels = [];
    private int _wave;
    private bool _isGameover;
    private RoutineHandle _startWave;
    private float _runStart;

    public ScoreSettings LeftScore { get; set; } = null!;

    public ScoreSettings RightScore { get; set; } = null!;

    public ObstacleSetting ObstacleSetting { get; set; } = null!;

    public Animator WaveAnimator { get; set; } = null!;

    public Text WaveText { get; set; } = null!;

    public Text FasterText { get; set; } = null!;

    public SceneObject TouchArea { get; set; } = null!;

    /// <summary>Closes the run's record when the run ends; none records nothing.</summary>
    public RunRecorder? Recorder { get; set; }

    public IReadOnlyDictionary<int, WaveDesign> Designs => _waveDesign;

    /// <summary>The level list of the running wave.</summary>
    public IReadOnlyList<level> Levels => _levels;

    public Task Init() => Init(DataStatic.Instance!.StaticWave.dataArray);

    public Task Init(IReadOnlyList<StaticWaveData> rows)
    {
        _waveDesign.Clear();
        foreach (var row in rows)
        {
            if (!_waveDesign.TryAdd(row.Wave, new WaveDesign(row.Wave, row.Maxset, row.Easy, row.Normal, row.Hard, row.Speed, row.Timeframe, row.Point, row.Extraammo)))
            {
                return Task.FromException(new InvalidDataException($"StaticWave: wave {row.Wave} appears twice."));
            }
        }
        return Task.CompletedTask;
    }

    /// <summary>Game time since the run began; pauses do not count.</summary>
    public float RunSeconds => Time.Elapsed - _runStart;

    public void NewGame()
    {
        _runStart = Time.Elapsed;
        _isGameover = false;
        _wave = 0;
        ObstacleSetting.ResetObstaclePosition();
        TouchArea.SetActive(true);
        StartWave();
    }

    public void StartWave()
    {
        if (_isGameover)
        {
            return;
        }
        _wave++;
        LocalizedText.Show(WaveText, "Game/Wave", NumberText.Of(_wave));
        FasterText.SceneObject.SetActive(_wave != 1);
        _startWave.Stop();
        _startWave = StartRoutine(WaveRoutine());
    }

    public void GameOver()
    {
        TouchArea.SetActive(false);
        _isGameover = true;
        Recorder?.End();
        _startWave.Stop();
        _startWave = default;
        ObstacleSetting.GameOver();
    }

    public int GetWaveNow() => _wave;

    public bool GetWaveSettings() => _isGameover;

    /// <summary>
    /// The wave's level list: easy entries first, then normal, then hard, never more than
    /// <see cref="WaveDesign.MaxSet"/> (the surplus is cut from the hard end).
    /// </summary>
    public static void BuildLevelList(in WaveDesign design, List<level> into) =>
        LevelList.Build(design.MaxSet, design.EasyLevelCount, design.NormalLevelCount, design.HardLevelCount, into);

    /// <summary>The design that wave <paramref name="wave"/> uses.</summary>
    public WaveDesign DesignOf(int wave) => _waveDesign[Math.Min(wave, StaticWave.LastDesignedWave)];

    private IEnumerator WaveRoutine()
    {
        var w = _wave;
        yield return _beforeBanner;
        var design = DesignOf(w);
        LeftScore.SetScorePoint(design.PointSkeet);
        RightScore.SetScorePoint(design.PointSkeet);
        WaveAnimator.SetTrigger("Wave");
        yield return _banner;
        BuildLevelList(design, _levels);
        ObstacleSetting.StartMakeWaveLevel(_levels, design.ExtraAmmo);
        while (!ObstacleSetting.FinishRandom)
        {
            yield return null;
        }
        ObstacleSetting.StartLaunchLevel(design.SpeedObstacle, design.TimeFrame);
        while (!ObstacleSetting.FinishThrow)
        {
            yield return null;
        }
        while (ObstacleSetting.CheckObstacleIsStillPlay())
        {
            yield return null;
        }
        StartWave();
    }
}
