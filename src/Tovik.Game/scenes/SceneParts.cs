using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The pieces most screens start from: a canvas and a picture that fills it.</summary>
public static class SceneParts
{
    /// <summary>A root canvas object at the reference resolution.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name, rect: true);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>An image of the picture <paramref name="pictureKey"/> stretched over all of <paramref name="parent"/>.</summary>
    public static Image FullScreenPicture(Transform parent, string name, string pictureKey) =>
        PictureByKey.Show(UiBuild.Stretch(name, parent), pictureKey);
}
