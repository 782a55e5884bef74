using Tovik.Engine;

namespace Tovik;

/// <summary>Loads the pop-up pictures (the points 100 to 200 and the miss) into a pop-up.</summary>
public static class ScorePictures
{
    public static async void LoadInto(ScoreSettings settings)
    {
        async Task<Picture> Load(string key) =>
            await Assets.LoadAsync<Picture>(key) ?? throw new InvalidDataException($"The picture '{key}' is not among the assets.");

        settings.scoreimage = new ScoreImage(
            await Load("Score100"),
            await Load("Score110"),
            await Load("Score120"),
            await Load("Score135"),
            await Load("Score150"),
            await Load("Score170"),
            await Load("Score200"),
            await Load("Miss"));
    }
}
