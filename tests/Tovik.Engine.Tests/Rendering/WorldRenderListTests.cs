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
            return sprite;
        }).ToList();
        var list = Runtime.Module<WorldRenderList>();

        Assert.Equal(["Sky", "Ground", "Cloud", "Clay"], list.Sprites.Select(s => s.Name));

        sprites[2].SortingOrder = -20;
        sprites[1].SceneObject.SetActive(false);
        Assert.Equal(["Clay", "Ground", "Cloud"], list.Sprites.Select(s => s.Name));
    }

    [Theory]
    [InlineData(960f, 540f, 0f, 0f)]
    [InlineData(960f, 1080f, 0f, 5f)]
    [InlineData(0f, 540f, -8.888889f, 0f)]
    [InlineData(1920f, 0f, 8.888889f, -5f)]
    public void The_camera_maps_canvas_points_to_the_world_and_back(float x, float y, float worldX, float worldY)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var canvas = new Vector2(1920f, 1080f);

        var world = camera.CanvasToWorld(new Vector2(x, y), canvas);

        Assert.Equal(worldX, world.X, 4);
        Assert.Equal(worldY, world.Y, 4);
        var back = camera.WorldToCanvas(new Vector3(world, 0f), canvas);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Same(camera, Camera.Main);
    }
}
