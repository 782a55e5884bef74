/*
 * Shows the menu in a wide and in an upright window and checks where its entries stand, how the
 * remote moves the light among them, and that the tour puts an entry back where it belongs. Places
 * are compared through CanvasRect, whose y grows upwards. Press taps a key and gives the menu a
 * few frames to react, and Lit then names the one highlighted entry.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

/// <summary>The menu's entries stand in a row in a wide window and in a column in an upright one, and the remote walks them as they stand.</summary>
public sealed class MainMenuShapeTests : GameTest
{
    /// <summary>
    /// In the wide window Down from play lands on Leaderboard, inside the row, and Right walks on.
    /// In the upright one it lands on Shop, the top of the column, and Down walks on.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, Key.Down, new[] { "Leaderboard", "Options", "HowToPlay" }, Key.Right)]
    [InlineData(720, 1280, Key.Down, new[] { "Shop", "Achievements", "Leaderboard" }, Key.Down)]
    public void The_remote_walks_the_entries_the_way_they_stand(int width, int height, Key fromPlay, string[] lit, Key along)
    {
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        var stage = GameBootstrap.Show(GamePanelKeys.Menu);
        CanvasSystem.Of(Host.Runtime).WindowSize = new Vector2(width, height);
        Assert.True(Host.RunUntil(() => stage.IsShown, 3000));
        Host.StepSeconds(1);

        var entries = SceneObject.FindAll<TallWindowPlace>().Single(p => p.Name == "Entries");
        var shop = entries.Transform.Find("Shop")!.SceneObject.GetComponent<Button>()!.CanvasRect;
        var next = entries.Transform.Find("Achievements")!.SceneObject.GetComponent<Button>()!.CanvasRect;
        var tall = height > width;
        Assert.Equal(tall, entries.IsTall);
        // A smaller y means lower. The other axis is compared exactly, so the two entries must
        // share one line.
        Assert.True(tall ? next.Center.Y < shop.Center.Y && next.Center.X == shop.Center.X : next.Center.X > shop.Center.X && next.Center.Y == shop.Center.Y,
            "the second entry stands below the first in a column, or beside it in a row");

        Press(fromPlay);
        Assert.Equal(lit[0], Lit());
        foreach (var name in lit.Skip(1))
        {
            Press(along);
            Assert.Equal(name, Lit());
        }
    }

    [Fact]
    public void An_entry_the_tour_lifts_comes_home_to_its_place_in_the_column()
    {
        GameBootstrap.Register();
        var stage = GameBootstrap.Show("tour");
        Assert.True(Host.RunUntil(() => stage.IsShown, 3000));

        // Turned upright once the menu was up, so the tour knows the entry's place in the row.
        CanvasSystem.Of(Host.Runtime).WindowSize = new Vector2(720, 1280);
        Host.StepSeconds(1);
        var entries = SceneObject.FindAll<TallWindowPlace>().Single(p => p.Name == "Entries");
        var shop = entries.Transform.Find("Shop")!.SceneObject.GetComponent<Button>()!;
        // Measured after the turn, so this is the place in the column; going back to the place in
        // the row would miss it.
        var home = shop.CanvasRect;

        var lifted = false;
        // Confirm moves the tour on one step at a time. Being lifted shows as a change of parent,
        // and ten steps without one count as failure.
        for (var i = 0; i < 10 && !lifted; i++)
        {
            Press(Key.Confirm);
            Host.StepSeconds(0.5f);
            lifted = shop.Transform.Parent != entries.Transform;
        }

        Assert.True(lifted, "the tour reached the shop's step");
        var box = SceneObject.FindAll<TutorialBox>().Single(b => b.SceneObject.ActiveInHierarchy).BoxRect!.SceneObject.GetComponent<Image>()!.CanvasRect;
        var lit = shop.CanvasRect;
        // While lifted, the entry must keep its height on the page and its width to within one
        // unit; its x is not compared.
        Assert.True(MathF.Abs(lit.Center.Y - home.Center.Y) < 1 && MathF.Abs(lit.Width - home.Width) < 1, $"lifted at {lit}, home at {home}");
        // The text box must lie wholly above or wholly below the entry, so they cannot overlap.
        Assert.True(box.YMin > lit.YMax || box.YMax < lit.YMin, $"the tour's text ({box}) leaves the shop entry it points at ({lit}) in view");
        ((TutorialPanel)stage.Screen.Panel(GamePanelKeys.Tutorial)).Tour!.End();
        Host.StepSeconds(0.5f);

        Assert.Same(entries.Transform, shop.Transform.Parent);
        // The last argument is a number of decimal places, so both centres must agree when rounded
        // to one decimal.
        Assert.Equal(home.Center.X, shop.CanvasRect.Center.X, 1);
        Assert.Equal(home.Center.Y, shop.CanvasRect.Center.Y, 1);
    }

    private void Press(Key key)
    {
        Host.Tap(key);
        Host.Step(3);
    }

    /// <summary>
    /// Gives null when nothing is lit and throws when two visible selectors are lit at once. Hidden
    /// selectors are skipped, as they may still hold their selected state.
    /// </summary>
    private static string? Lit() => SceneObject.FindAll<MenuSelector>().SingleOrDefault(s => s.IsSelectActive && s.SceneObject.ActiveInHierarchy)?.Name;
}
