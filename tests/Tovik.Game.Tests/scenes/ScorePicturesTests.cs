/*
 * Loads the score pictures into a pop-up and checks both endings: all of them arrive, or the owner
 * is destroyed before the first frame and no reference stays behind.
 */
using Tovik.Engine;

namespace Tovik.Tests.SceneContent;

public class ScorePicturesTests : GameTest
{
    private static readonly string[] _keys = ["Score100", "Score110", "Score120", "Score135", "Score150", "Score170", "Score200"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pop_up_gets_all_eight_pictures_or_gives_the_loaded_ones_back_if_it_goes_first(bool destroyFirst)
    {
        var settings = new SceneObject("pop-up").AddComponent<ScoreSettings>();
        ScorePictures.LoadInto(settings);
        if (destroyFirst)
        {
            SceneObject.Destroy(settings.SceneObject);
        }

        Host.Step(3);

        // Only the seven keyed pictures are counted here; the miss picture is checked through its
        // field below.
        Assert.All(_keys, key => Assert.Equal(destroyFirst ? 0 : 1, Host.Runtime.Assets.ReferenceCount(key)));
        var image = settings.scoreimage;
        Picture?[] shown = [image.Score100image, image.Score110image, image.Score120image, image.Score135image,
            image.Score150image, image.Score170image, image.Score200image, image.MissImage];
        if (destroyFirst)
        {
            Assert.All(shown, Assert.Null);
        }
        else
        {
            // Seven keyed pictures and the miss picture make eight different ones. A single null
            // would also count as a distinct value, so it is ruled out separately.
            Assert.Equal(_keys.Length + 1, shown.Distinct().Count());
            Assert.DoesNotContain(null, shown);
        }
    }
}
