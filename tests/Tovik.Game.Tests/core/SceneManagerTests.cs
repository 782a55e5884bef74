/*
 * Checks scene changes through Manager.Scene: which of them show the loading overlay, how long
 * they take and what they need beforehand. The scene data must be loaded and an overlay set before
 * ChangeScene is called, whose callback then marks the end of the change.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class SceneManagerTests : GameTest
{
    [Theory]
    [InlineData(Enum.Scene.Game, true)]
    [InlineData(Enum.Scene.Splash, false)]
    public void A_change_with_overlay_holds_it_for_the_minimum_time_and_one_without_activates_at_once(Enum.Scene next, bool overlay)
    {
        Scenes.Register(0, "Small A", () => new SceneObject("In A"));
        Scenes.Register(1, "Small B", () => new SceneObject("In B"));
        var manager = Manager.Instance!;
        Run(manager.Scene.LoadAssetAsync(manager.Addressable));
        var loading = new SceneObject("Overlay", parent: manager.Transform);
        loading.SetActive(false);
        manager.Scene.SetLoadingObject(loading);

        var calls = 0;
        var overlaySeen = false;
        var started = Time.RealTimeSinceStartup;
        manager.Scene.ChangeScene(next, () => calls++);
        Assert.True(Host.RunUntil(() =>
        {
            // The overlay is hidden again by the end, so it is sampled on every poll and one
            // sighting is remembered.
            overlaySeen |= loading.ActiveSelf;
            return calls > 0;
        }, 600));
        var waited = Time.RealTimeSinceStartup - started;

        Assert.Equal(1, calls);
        Assert.Equal((int)next, Scenes.ActiveScene.BuildIndex);
        Assert.Equal(next, manager.Scene.CurrentScene);
        Assert.Equal(overlay, overlaySeen);
        Assert.False(loading.ActiveSelf);
        if (overlay)
        {
            // The change to Game must take at least 2 s because of the overlay, while the one to
            // Splash must end within 0.2 s.
            Assert.True(waited >= 2f, $"The overlay was up for {waited} s.");
        }
        else
        {
            Assert.True(waited < 0.2f, $"The change took {waited} s.");
        }
    }

    [Fact]
    public void A_change_before_the_scene_data_is_loaded_fails()
    {
        var manager = Manager.Instance!;

        Assert.Throws<InvalidOperationException>(() => manager.Scene.ChangeScene(Enum.Scene.Game));
    }
}
