using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

/// <summary>In an upright window a panel's content stands under its header, as in a wide one, instead of far down the page.</summary>
public sealed class PanelShapeTests : GameTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_achievements_list_starts_just_under_the_tabs_whatever_the_windows_shape(int width, int height)
    {
        GameBootstrap.Register();
        var stage = GameBootstrap.Show(GamePanelKeys.Achievements);
        CanvasSystem.Of(Host.Runtime).WindowSize = new Vector2(width, height);
        Assert.True(Host.RunUntil(() => stage.IsShown, 3000));
        Host.StepSeconds(1);

        var panel = SceneObject.FindAll<AchievementSettings>().Single();
        var tabs = panel.DailyTab.GetClickButton()!.CanvasRect;
        var list = panel.Scrollrect.CanvasRect;
        var gap = tabs.YMin - list.YMax;
        Assert.InRange(gap, 0f, 120f);
    }
}
