/*
 * Builds the sounds with SoundSynthesizer.Create, without booting the game, and checks the name,
 * loudness and length of each. The music also has to loop smoothly and come out the same each time
 * it is built.
 */
namespace Tovik.Tests.Services;

public class SoundSynthesizerTests
{
    /// <summary>
    /// Read from the enum, so a newly added sound becomes a test case by itself.
    /// </summary>
    public static TheoryData<Enum.Sound> AllSounds()
    {
        var data = new TheoryData<Enum.Sound>();
        foreach (var s in System.Enum.GetValues<Enum.Sound>())
        {
            data.Add(s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_audible_named_after_its_key_and_of_a_sensible_length(Enum.Sound sound)
    {
        var clip = SoundSynthesizer.Create(sound);

        Assert.Equal(sound.ToString(), clip.Name);
        Assert.True(clip.Peak() > 8000, $"{sound} is too quiet ({clip.Peak()})");
        if (sound == Enum.Sound.MainBGM)
        {
            Assert.True(clip.Length >= 30f, $"the music loops after {clip.Length} s");
        }
        else
        {
            Assert.InRange(clip.Length, 0.05f, 2f);
        }
    }

    [Fact]
    public void Music_loop_has_no_click_at_the_seam()
    {
        var clip = SoundSynthesizer.Create(Enum.Sound.MainBGM);
        // When the clip loops, the first sample follows the last, so the two are compared as
        // neighbours.
        var last = clip.Samples[^1];
        var first = clip.Samples[0];

        // A jump larger than a loud sample-to-sample step would be heard as a click on every loop.
        Assert.True(Math.Abs(last - first) < 4000, $"seam jump {last} -> {first}");
        // A second build must match sample for sample, so the synthesis may not depend on chance
        // or time.
        Assert.Equal(clip.Samples, SoundSynthesizer.Create(Enum.Sound.MainBGM).Samples);
    }
}
