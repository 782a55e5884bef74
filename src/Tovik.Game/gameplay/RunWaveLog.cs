using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Sums a run up wave by wave: every frame's flying obstacles (position bits and kind), score and lives are
/// folded into a hash that closes when the wave changes. Two runs that match here went the same way.
/// </summary>
public sealed class RunWaveLog : Component
{
    private const ulong Basis = 14695981039346656037;
    private const ulong Prime = 1099511628211;
    private ulong _hash = Basis;
    private int _wave;

    public GameScreen Screen { get; set; } = null!;

    public List<WaveSummary> Waves { get; } = [];

    /// <summary>Closes the wave in progress (the run's last wave ends with the run, not with a change of wave).</summary>
    public void EndWave()
    {
        if (_wave > 0)
        {
            Waves.Add(new WaveSummary(_wave, Screen.ScoreCountSetting.GetScore(), Screen.HealthBarSettings.Health, _hash));
        }

        _wave = 0;
        _hash = Basis;
    }

    protected override void Update()
    {
        var wave = Screen.WaveSettings.GetWaveNow();
        if (wave != _wave)
        {
            EndWave();
            _wave = wave;
        }

        var obstacles = Screen.ObstacleSetting.Obstacle;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (obstacle.StillFly)
            {
                var at = obstacle.Transform.Position;
                Fold(i);
                Fold(BitConverter.SingleToInt32Bits(at.X));
                Fold(BitConverter.SingleToInt32Bits(at.Y));
                Fold(obstacle.GetInfoObstacle() ? 1 : 2);
            }
        }

        Fold(Screen.ScoreCountSetting.GetScore());
        Fold(Screen.HealthBarSettings.Health);
    }

    private void Fold(int value) => _hash = (_hash ^ (uint)value) * Prime;
}
