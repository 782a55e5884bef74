using System.Collections.Concurrent;
using Tovik.Engine.Hosting;

namespace Tovik.Server.Tests.Support;

/// <summary>A run the game's automatic player played headless, with its record and what it came to.</summary>
public sealed record RecordedRun(byte[] Bytes, RunRecord Record, int Score, int Clays, int Bombs, int Wave)
{
    private static readonly ConcurrentDictionary<int, Lazy<RecordedRun>> _bySeed = new();

    /// <summary>The game's assets as the server finds them beside its assembly.</summary>
    public static string AssetsDir => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The game's own tables, so the server settles what the game played.</summary>
    public static string TablesDir => Path.Combine(AssetsDir, "tables");

    /// <summary>The first run on host seed <paramref name="seed"/>, played once per test run.</summary>
    public static RecordedRun OfSeed(int seed) => _bySeed.GetOrAdd(seed, s => new Lazy<RecordedRun>(() => Task.Run(() => Play(s)).GetAwaiter().GetResult())).Value;

    /// <summary>The run as the game settles it.</summary>
    public CalculateRequestData Run => new(Wave, Score, Bombs, Clays, Record.Equipment.Weapon, Record.Equipment.Character, Record.Equipment.Crosshair);

    public string Base64 => Convert.ToBase64String(Bytes);

    private static RecordedRun Play(int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = seed, AssetsDir = AssetsDir });
        using var scope = host.Enter();
        const float frame = 1f / 60f;
        GameBootstrap.Register();
        GameBootstrap.Start();
        Assert.True(host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, frame), "The game never came up.");
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        var tutorial = (TutorialPanel)screen.Panel(GamePanelKeys.Tutorial);
        Assert.True(host.RunUntil(() => tutorial.IsBusy, 600, frame));
        tutorial.Skip();
        Assert.True(host.RunUntil(() => !PopupBase.AlredyTriggerClose, 120, frame));
        GameSceneBuilder.AddAutoplay(screen, reactionSeconds: 0.3f, missChance: 0.3f);
        Assert.True(host.RunUntil(screen.CheckGameOver, 60 * 60 * 10, frame), "The run never ended.");
        var record = screen.Recorder!.LastRecord!;
        var score = screen.ScoreCountSetting;
        return new RecordedRun(RunRecordFormat.Write(record), record, score.GetScore(), score.GetTotalSkeet(), score.GetTotalBomb(), screen.WaveSettings.GetWaveNow());
    }
}
