/*
 * Checks the draw order of sprites and the camera's mapping between canvas and world. Both tests
 * build objects in the running engine and read results without stepping a frame, so changes must
 * show at once.
 */
using System.Numerics;

namespace Tovik.Engine.Tests.Rendering;

public sealed class WorldRenderListTests : EngineTest
{
    [Fact]
    public void Sprites_draw_by_sorting_order_then_by_the_order_they_came_alive()
    {
        var names = new[] { ("Cloud", 5), ("Sky", -10), ("Clay", 5), ("Ground", 0) };
        var sprites = names.Select(n =>
        {
            var sprite = new SceneObject(n.Item1).AddComponent<SpriteRenderer>();
            sprite.SortingOrder = n.Item2;
            // The ToList below matters: Select is lazy, and without it the sprites would not exist
            // when the list is read.
            return sprite;
        }).ToList();
        var list = Runtime.Module<WorldRenderList>();

        Assert.Equal(["Sky", "Ground", "Cloud", "Clay"], list.Sprites.Select(s => s.Name));

        // Index 2 is Clay and index 1 is Sky. The same list object must show both changes.
        sprites[2].SortingOrder = -20;
        sprites[1].SceneObject.SetActive(false);
        Assert.Equal(["Clay", "Ground", "Cloud"], list.Sprites.Select(s => s.Name));
    }

    /// <summary>
    /// The view is 10 units high, so 16:9 gives a half width of 5 * 16 / 9 = 8.89. A 2560 canvas
    /// widens that to 11.85. A 1080 canvas is narrower than MinimumAspect, so the width stays and
    /// the half height grows to 8.89.
    /// </summary>
    [Theory]
    [InlineData(960f, 540f, 0f, 0f, 1920f)]
    [InlineData(960f, 1080f, 0f, 5f, 1920f)]
    [InlineData(0f, 540f, -8.888889f, 0f, 1920f)]
    [InlineData(1920f, 0f, 8.888889f, -5f, 1920f)]
    [InlineData(0f, 540f, -11.851852f, 0f, 2560f)]
    [InlineData(0f, 540f, -8.888889f, 0f, 1080f)]
    [InlineData(540f, 1080f, 0f, 8.888889f, 1080f)]
    public void The_camera_maps_canvas_points_to_the_world_and_back_and_keeps_its_width_in_a_narrow_view(float x, float y, float worldX, float worldY, float wide)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.MinimumAspect = 16f / 9f;
        var canvas = new Vector2(wide, 1080f);

        var world = camera.CanvasToWorld(new Vector2(x, y), canvas);

        Assert.Equal(worldX, world.X, 4);
        Assert.Equal(worldY, world.Y, 4);
        var back = camera.WorldToCanvas(new Vector3(world, 0f), canvas);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Same(camera, Camera.Main);
    }
}
