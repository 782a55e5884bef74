/*
 * Checks the pictures that spell out a word: first in a booted run, where a miss must show the
 * word of the current language, then by drawing words directly and comparing sizes.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.SceneContent;

public class LetteredPictureTests : RunTest
{
    [Fact]
    public void A_miss_shows_the_word_of_the_current_language_and_every_translation_can_be_lettered()
    {
        Boot();
        var miss = Screen.CharacterController.Crosshair.LeftCrosshair.MissSettings;
        var sprite = miss.Score.GetComponent<SpriteRenderer>()!;

        miss.SetMiss();
        Assert.Equal("Lettered/MISS", sprite.Picture!.Key);
        // The first picture is held here because the second miss replaces it on the same sprite,
        // and its disposal is checked afterwards.
        var english = sprite.Picture;

        DataSelf.Instance!.Localization.Use(SystemLanguage.Spanish);
        miss.SetMiss();
        Assert.Equal("Lettered/FALLO", sprite.Picture!.Key);
        Assert.True(english.IsDisposed, "the English word's picture is given back");

        var terms = TermTable.Parse("Terms", File.ReadAllText(Path.Combine(AssetsDir, "terms", "Terms.csv")));
        Assert.All(terms.Languages, language => Assert.True(LetteredPicture.CanDraw(terms.Translate(ScoreSettings.MissTerm, language)!), language));
    }

    /// <summary>
    /// These rows fit a width of 30 plus 70 for each character: four give 310 and five give 380.
    /// The accented word is as wide as the other five-character one but 30 taller.
    /// </summary>
    [Theory]
    [InlineData("MISS", 310, 140)]
    [InlineData("fallo", 380, 140)]
    [InlineData("¡AÑO!", 380, 170)]
    public void Each_letter_widens_the_picture_and_accents_raise_it(string word, float width, float height)
    {
        var picture = LetteredPicture.Draw(word);

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(LetteredPicture.CanDraw(word));
        Assert.False(LetteredPicture.CanDraw("MISS€"));
    }
}
