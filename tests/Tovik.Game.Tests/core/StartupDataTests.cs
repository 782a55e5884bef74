/*
 * Checks the data loaded at start-up: which scenes show the loading overlay, and which audio
 * source plays each sound. The first and last tests build their data in code, so they pin the
 * rules for duplicates and missing entries. The middle one loads the shipped assets through the
 * running game and checks that they satisfy those rules.
 */
using Newtonsoft.Json;

namespace Tovik.Tests.Core;

public class StartupDataTests : GameTest
{
    [Fact]
    public void Scene_data_builds_its_map_on_load_and_a_later_entry_wins()
    {
        // The entries name only two scenes, so the true of the first one must be overwritten by a
        // later false.
        var data = JsonConvert.DeserializeObject<SceneData>(
            """{ "Data": [ { "Scene": 1, "ShowLoading": true }, { "Scene": "Splash" }, { "Scene": "Game", "ShowLoading": false } ] }""")!;

        // The JSON leaves this value out, so 2 is the default.
        Assert.Equal(2f, data.LoadingTimeMin);
        Assert.Equal(new Dictionary<Enum.Scene, bool> { [Enum.Scene.Game] = false, [Enum.Scene.Splash] = false }, data.Dictionary);
    }

    [Fact]
    public void The_shipped_start_up_data_routes_every_sound_and_shows_the_overlay_for_the_game()
    {
        var manager = Manager.Instance!;
        var scenes = Run(manager.Addressable.LoadAssetAsync<SceneData>("SceneData"))!;
        var init = Run(manager.Addressable.LoadAssetAsync<GameInitData>("GameInitData"))!;

        Assert.True(scenes.Dictionary[Enum.Scene.Game]);
        Assert.Equal(Enum.AudioSource.BGM, init.GetAudioType(Enum.Sound.MainBGM));
        // No assert is needed here: the lookup throws for a sound that no entry lists, so
        // finishing the loop is the check.
        foreach (var sound in System.Enum.GetValues<Enum.Sound>())
        {
            init.GetAudioType(sound);
        }
    }

    [Fact]
    public void A_sound_listed_twice_plays_on_the_first_source_and_an_unlisted_one_fails()
    {
        var init = new GameInitData
        {
            AudioTypeData =
            [
                new GameInitData.AudioStruct { AudioSource = Enum.AudioSource.SFX, Sounds = [Enum.Sound.Shoot] },
                new GameInitData.AudioStruct { AudioSource = Enum.AudioSource.OneShot, Sounds = [Enum.Sound.Bomb, Enum.Sound.Shoot] },
            ],
        };

        Assert.Equal(Enum.AudioSource.SFX, init.GetAudioType(Enum.Sound.Shoot));
        Assert.Equal(Enum.AudioSource.OneShot, init.GetAudioType(Enum.Sound.Bomb));
        // Score stands in neither list, and the lookup throws instead of falling back to some
        // source.
        Assert.Throws<InvalidOperationException>(() => init.GetAudioType(Enum.Sound.Score));
    }
}
