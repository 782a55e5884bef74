using Tovik.Engine;

namespace Tovik;

/// <summary>Loads the pop-up pictures (the points 100 to 200) into a pop-up and letters its miss word.</summary>
public static class ScorePictures
{
    private static readonly string[] _keys = ["Score100", "Score110", "Score120", "Score135", "Score150", "Score170", "Score200"];

    /// <summary>The pop-up gets its pictures only once all of them have arrived.</summary>
    public static void LoadInto(ScoreSettings settings)
    {
        var pictures = new Picture[_keys.Length];
        var arrived = 0;
        for (var i = 0; i < _keys.Length; i++)
        {
            var slot = i;
            PictureByKey.Bind(settings, _keys[slot], picture =>
            {
                pictures[slot] = picture;
                if (++arrived == _keys.Length)
                {
                    settings.scoreimage = new ScoreImage(
                        pictures[0], pictures[1], pictures[2], pictures[3], pictures[4], pictures[5], pictures[6], settings.LetterMiss());
                }
            });
        }
    }
}
