/*
 * Boots the game, acts on its audio manager and reads the result back from the sources, or from
 * the recording device for one-shot effects, which leave no clip on their source.
 */
using Tovik.Engine.Audio;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Services;

public class AudioManagerTests : RunTest
{
    [Fact]
    public void The_master_volume_drives_every_source_mute_silences_them_and_sync_restores_it()
    {
        Boot();
        var audio = Manager.Instance!.Audio;
        // Changes only the stored setting; the sources take it up at the next SyncVolume.
        DataSelf.Instance!.Device.BGM = 0.4f;

        audio.SyncVolume();
        // ToArray reads the volumes now. A lazy query would run at the asserts, after the mute and
        // the second sync had changed the same sources.
        var levels = System.Enum.GetValues<Enum.AudioSource>().Select(s => audio.Source(s).Volume).ToArray();
        audio.Mute();
        var muted = System.Enum.GetValues<Enum.AudioSource>().Select(s => audio.Source(s).Volume).ToArray();
        audio.SyncVolume();

        Assert.All(levels, v => Assert.Equal(0.4f, v));
        Assert.All(muted, v => Assert.Equal(0f, v));
        Assert.Equal(0.4f, audio.Source(Enum.AudioSource.BGM).Volume);
    }

    [Fact]
    public void The_music_loops_on_its_routed_source_and_effects_overlap_on_the_one_shot_source()
    {
        Boot();
        var audio = Manager.Instance!.Audio;
        var device = (RecordingAudioDevice)AudioSystem.Current.Device;

        audio.PlayOneShot(Enum.Sound.Shoot);
        audio.PlayOneShot(Enum.Sound.Shoot);

        var music = audio.Source(Enum.AudioSource.BGM);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Same(audio.GetClip(Enum.Sound.MainBGM), music.Clip);
        // Both plays are recorded, so the second did not replace the first.
        Assert.Equal(2, device.Played.Count(p => p.Clip == "Shoot"));
        Assert.Null(audio.Source(Enum.AudioSource.OneShot).Clip);
    }
}
