/*
 * Boots the game in a headless host and steps it at a fixed frame time until a run ends. The
 * constructor returns only once a ready game screen exists, because the bot is attached to that
 * screen. PlayOneRun then advances the host, and Dispose releases it.
 */
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Benchmarks.Gameplay;

/// <summary>The whole game run headless on a virtual clock, with the automatic player at the controls.</summary>
public sealed class GameplayHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameplayHarness(int seed, float reactionSeconds, float missChance)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, AssetsDir = Path.Combine(AppContext.BaseDirectory, "assets") });
        Log.Enabled = false;
        // Replaced before the game starts, so sounds played during start-up already go to the
        // silent device.
        Host.Runtime.Module<Tovik.Engine.Audio.AudioSystem>().Device = new SilentAudioDevice();
        GameBootstrap.Register();
        GameBootstrap.Start();
        if (!Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 5000, Frame))
        {
            throw new InvalidOperationException("The game did not come up.");
        }
        Screen = (GameScreen)ScreenBase.GetInstance()!;
        Bot = GameSceneBuilder.AddAutoplay(Screen, reactionSeconds, missChance);
        Bot.ResultSeconds = 0.5f;
    }

    public HeadlessHost Host { get; }

    public GameScreen Screen { get; }

    public AutoplayBot Bot { get; }

    public int Wave => Screen.WaveSettings.GetWaveNow();

    /// <summary>Plays the first run until it ends or reaches <paramref name="waveCap"/>; returns the wave reached.</summary>
    public int PlayOneRun(int waveCap, int maxFrames = 60 * 60 * 30)
    {
        // The default limit of 108,000 frames is 30 minutes at 1/60 s; running out returns the
        // current wave instead of throwing.
        for (var i = 0; i < maxFrames; i++)
        {
            Host.Step(1, Frame);
            // Game over counts only after the bot has started a run and the wave is above zero.
            if (Bot.RunsStarted >= 1 && Screen.CheckGameOver() && Screen.WaveSettings.GetWaveNow() > 0)
            {
                return Wave;
            }
            if (Wave >= waveCap)
            {
                return Wave;
            }
        }
        return Wave;
    }

    public void Dispose() => Host.Dispose();
}
