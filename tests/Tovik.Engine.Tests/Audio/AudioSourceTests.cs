/*
 * Plays clips through an AudioSource and asks the headless host's recording device what is
 * sounding. Time moves only through Host.Step, so each test picks clip lengths and frame counts
 * that put its checks before or after a clip's end.
 */
using Tovik.Engine.Audio;

namespace Tovik.Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// Sizes the sample array at 1000 per second, so 0.5 seconds gives 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1000, new short[(int)(seconds * 1000)]);

    private RecordingAudioDevice Device => (RecordingAudioDevice)AudioSystem.Current.Device;

    [Fact]
    public void One_shots_overlap_in_full_and_leave_the_sources_clip_alone()
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        var music = Clip("music", 10);
        source.Clip = music;
        source.Loop = true;
        source.Play();

        source.PlayOneShot(Clip("shot", 0.5f));
        Host.Step(12, 1f / 60);
        source.PlayOneShot(Clip("shot", 0.5f));
        Host.Step(12, 1f / 60);

        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(["music", "shot", "shot"], Device.Played.Select(p => p.Clip));
        // At 24 frames, or 0.4 seconds, the first 0.5 second shot must still sound beside the
        // second; 30 frames later, at 0.9, it has ended.
        Assert.True(Device.IsPlaying(1) && Device.IsPlaying(2), "the second shot cut the first");
        Host.Step(30, 1f / 60);
        Assert.False(Device.IsPlaying(1));
        Assert.True(source.IsPlaying, "a looping clip never ends");
    }

    [Fact]
    public void Volume_reaches_the_clip_and_every_one_shot_still_sounding()
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        // Starting from 0 proves that the 0.4 below reached voices already playing.
        source.Volume = 0;
        source.Clip = Clip("music", 10);
        source.Play();
        source.PlayOneShot(Clip("shot", 5));

        source.Volume = 0.4f;

        Assert.Equal(0.4f, Device.VolumeOf(source.Voice));
        Assert.Equal(0.4f, Device.VolumeOf(1));
    }

    [Fact]
    public void Pause_stops_playing_until_resumed_and_keeps_the_position()
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.Clip = Clip("tune", 1);
        source.Play();
        Host.Step(30, 1f / 60);

        source.Pause();
        Host.Step(120, 1f / 60);
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // 30 frames before the pause and 35 after make 65/60 seconds, just past the one second
        // clip. Had the position been lost, 35/60 would leave it playing.
        Host.Step(35, 1f / 60);

        Assert.False(source.IsPlaying);
    }
}
