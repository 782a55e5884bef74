/*
 * Follows Manager.LoadAssetsAsync through its success and its two failures. It brings in the front
 * overlay first and the scene data after it, so how far FrontLoading got tells at which step a
 * load stopped.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class ManagerTests : GameTest
{
    [Fact]
    public void Loading_instantiates_the_front_overlay_hidden_under_the_root_and_hands_it_to_scene_changes()
    {
        GameBootstrap.Register();
        var manager = Manager.Instance!;

        Assert.True(Run(manager.LoadAssetsAsync()));

        var overlay = manager.FrontLoading!;
        Assert.Equal(LoadingFrontTemplate.Key, overlay.Name);
        Assert.Same(manager.Transform, overlay.Transform.Parent);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void Without_the_overlay_template_loading_fails_at_the_first_step()
    {
        // GameBootstrap.Register is left out here, so no overlay template exists and FrontLoading
        // stays null.
        var manager = Manager.Instance!;

        Assert.Throws<InvalidOperationException>(() => Run(manager.LoadAssetsAsync()));
        Assert.Null(manager.FrontLoading);
    }

    [Fact]
    public void Without_scene_data_loading_fails_after_the_overlay_and_no_change_can_start()
    {
        GameBootstrap.Register();
        // Makes the scene data load as null while the overlay template stays registered, so only
        // the later step fails.
        Assets.Register<SceneData>("SceneData", () => null!);
        var manager = Manager.Instance!;

        var error = Assert.Throws<InvalidOperationException>(() => Run(manager.LoadAssetsAsync()));

        Assert.Contains("SceneData", error.Message);
        Assert.False(manager.FrontLoading!.ActiveSelf);
        Assert.Throws<InvalidOperationException>(() => manager.Scene.ChangeScene(Enum.Scene.Game));
    }
}
