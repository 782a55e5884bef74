using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik;

/// <summary>
/// Plays a record again without a window: the game boots in a headless engine of its own, starts a run
/// on the record's seed, equipment and side, steps exactly the recorded frame steps with the recorded
/// shots, and reports the run. Nothing here draws or waits on a player, so a server can run it.
/// </summary>
public static class RunReplay
{
    private const float BootStep = 1f / 60f;

    /// <summary>Plays <paramref name="record"/> with the game's assets in <paramref name="assetsDir"/>; the engine and its data folder are thrown away after.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> was cancelled (a server's time budget ran out) before the run ended.</exception>
    public static RunReplayResult Play(RunRecord record, string assetsDir, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var host = new HeadlessHost(new HeadlessOptions { Seed = record.Seed, AssetsDir = assetsDir });
        using var scope = host.Enter();
        var screen = Boot(host);
        if (Equip(record.Equipment) is { } refusal)
        {
            return RunReplayResult.Refused(refusal);
        }

        screen.CharacterController.SetCharacter();
        screen.CrosshairSettings.SetCrosshair();
        screen.CharacterController.Face(record.FacingLeft);
        var log = screen.SceneObject.AddComponent<RunWaveLog>();
        log.Screen = screen;
        var recorder = screen.Recorder ?? throw new InvalidOperationException("The game scene has no run recorder.");
        screen.StartGame(record.Seed, record.Television);
        if (!host.RunUntil(() => recorder.IsRecording, 600, BootStep))
        {
            throw new InvalidOperationException("The replayed run never started.");
        }

        screen.CharacterController.Replay = new RecordedShots(record.Shots);
        var played = 0;
        foreach (var run in record.Steps)
        {
            for (var i = 0; i < run.Count && !screen.CheckGameOver(); i++)
            {
                cancellationToken.ThrowIfCancellationRequested();
                host.Step(1, run.Step);
                played++;
            }
        }

        screen.CharacterController.Replay = null;
        log.EndWave();
        var score = screen.ScoreCountSetting;
        return new RunReplayResult(score.GetScore(), score.GetTotalSkeet(), score.GetTotalBomb(), screen.WaveSettings.GetWaveNow(), screen.CheckGameOver(), played, log.Waves)
        {
            Outcome = recorder.Outcome,
        };
    }

    /// <summary>Boots to the menu as a player who has seen the how-to-play pages.</summary>
    internal static GameScreen Boot(HeadlessHost host)
    {
        GameBootstrap.Register();
        GameBootstrap.Start();
        if (!host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, BootStep))
        {
            throw new InvalidOperationException("The game did not come up for the replay.");
        }

        var screen = (GameScreen)ScreenBase.GetInstance()!;
        if (screen.TryGetPanel(GamePanelKeys.Tutorial) is TutorialPanel tutorial && host.RunUntil(() => tutorial.IsBusy, 600, BootStep))
        {
            tutorial.Skip();
            host.RunUntil(() => !PopupBase.AlredyTriggerClose, 120, BootStep);
        }

        return screen;
    }

    /// <summary>Why <paramref name="equipment"/> cannot be worn (an item not of its kind), or none.</summary>
    public static string? EquipmentRefusal(Equipment equipment)
    {
        var shop = DataStatic.Instance!.StaticShop.dataArray;
        foreach (var (id, kind) in (ReadOnlySpan<(ShopId, ShopType)>)[(equipment.Weapon, ShopType.Weapon), (equipment.Character, ShopType.Character), (equipment.Crosshair, ShopType.Crosshair)])
        {
            if (!shop.Any(row => row.SHOPID == id && row.SHOPTYPE == kind))
            {
                return $"The record's {kind.ToString().ToLowerInvariant()} {id} is not a {kind.ToString().ToLowerInvariant()} of the shop.";
            }
        }

        return null;
    }

    /// <summary>Puts the record's equipment on the throwaway profile; a reason when an item is not of its kind.</summary>
    private static string? Equip(Equipment equipment)
    {
        if (EquipmentRefusal(equipment) is { } refusal)
        {
            return refusal;
        }

        var user = DataSelf.Instance!.User!;
        user.CurrentWeapon = equipment.Weapon;
        user.CurrentCharacter = equipment.Character;
        user.CurrentCrosshair = equipment.Crosshair;
        return null;
    }
}
