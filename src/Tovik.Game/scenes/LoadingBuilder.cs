using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The loading bar at the foot of the screen with its percentage.</summary>
public static class LoadingBuilder
{
    public static LoadingUI Build(SceneObject canvas)
    {
        var root = UiBuild.Stretch("LoadingUI", canvas.Transform);
        var bar = UiBuild.Rect("Bar", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 44));
        UiBuild.Panel(bar, Theme.Track);
        var fill = UiBuild.Stretch("Fill", bar.Transform);
        var fillImage = UiBuild.Panel(fill, Theme.Sun);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        var text = UiBuild.Plain(UiBuild.Rect("Progress", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(400, 60)), 40, Theme.OnPlate);
        var loading = root.AddComponent<LoadingUI>();
        loading.Slider = fillImage;
        loading.ProgressText = text;
        // The splash has loaded what the game scene needs, so the bar only has to show the last steps.
        loading.MinimumShowSeconds = 0.15f;
        root.SetActive(false);
        return loading;
    }
}
