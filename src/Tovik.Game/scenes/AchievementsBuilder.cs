using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The daily achievements: back button, title, the countdown to the next set and a list of boxes made from the box template.</summary>
public static class AchievementsBuilder
{
    public const string BoxKey = "AchievementBox";

    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _boxSize = new(1400, 135);
    private static readonly Vector2 _listSize = new(1460, 770);

    public static AchievementSettings Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("AchievementsUI", canvas.Transform);
        PanelFrame.Backdrop(view);
        PanelFrame.Title(view, "Achievements/Title");
        var back = PanelFrame.BackButton(view, () => screen.ShowAchievement(false));

        var renewal = UiBuild.Rect("Renewal", view.Transform, new Vector2(1, 1), new Vector2(-300, -85), new Vector2(480, 100));
        UiBuild.Label(UiBuild.Rect("Caption", renewal.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(480, 44)), "Achievements/NewIn", 32, Theme.Cream);
        var time = UiBuild.Plain(UiBuild.Rect("Time", renewal.Transform, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(480, 56)), 52, Theme.Sun);

        var list = UiBuild.Rect("List", view.Transform, _centre, new Vector2(0, -70), _listSize);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiBuild.Rect("Content", list.Transform, new Vector2(0.5f, 1), Vector2.Zero, _listSize, new Vector2(0.5f, 1));
        scroll.Content = content.RectTransform;

        var panel = view.AddComponent<AchievementSettings>();
        panel.View = view;
        panel.TimeText = time;
        panel.Scrollrect = scroll;
        panel.ContentAchievement = content.Transform;
        panel.BackButton = back;
        panel.BoxReference = Templates.Instantiate(BoxKey, content.Transform).GetComponent<AchievementBox>()!;
        panel.BoxReference.AchievementSettings = panel;
        panel.DefaultSelector = UiBuild.Defaults(list, back, back);

        var keys = view.AddComponent<AchievementTrigger>();
        keys.UpEvent.AddBoundListener(panel.UpButton);
        keys.DownEvent.AddBoundListener(panel.DownButton);
        view.SetActive(false);
        return panel;
    }

    /// <summary>One box: medal, name, progress bar and count, and its prize, claim button or claimed mark.</summary>
    public static SceneObject BuildBox()
    {
        var obj = new SceneObject(BoxKey, rect: true);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -18);
        rect.SizeDelta = _boxSize;
        UiBuild.Panel(obj, Theme.ListRow);
        var box = obj.AddComponent<AchievementBox>();

        var medal = UiBuild.Rect("Medal", obj.Transform, new Vector2(0, 0.5f), new Vector2(85, 0), new Vector2(115, 115));
        box.AchievementImage = medal.AddComponent<Image>();
        box.AchievementImage.PreserveAspect = true;
        box.AchievementImage.RaycastTarget = false;
        box.AchievementName = UiBuild.Label(UiBuild.Rect("Name", obj.Transform, new Vector2(0, 1), new Vector2(520, -40), new Vector2(720, 56)), "", 44, Theme.Ink, TextAlignment.MiddleLeft);
        UiBuild.FitOneLine(box.AchievementName);

        var track = UiBuild.Rect("Track", obj.Transform, new Vector2(0, 0), new Vector2(450, 38), new Vector2(580, 30));
        UiBuild.Panel(track, Theme.ProgressTrack).RaycastTarget = false;
        var fill = UiBuild.Stretch("Fill", track.Transform);
        box.ProgressAchievement = UiBuild.Panel(fill, Theme.ProgressFill);
        box.ProgressAchievement.Type = ImageType.Filled;
        box.ProgressAchievement.FillMethod = FillMethod.Horizontal;
        box.ProgressAchievement.RaycastTarget = false;
        box.ProgressText = UiBuild.Plain(UiBuild.Rect("Progress", obj.Transform, new Vector2(0, 0), new Vector2(850, 38), new Vector2(180, 50)), 38, Theme.Muted, TextAlignment.MiddleLeft);

        var right = new Vector2(1, 0.5f);
        box.RewardsObject = UiBuild.Rect("Rewards", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        UiBuild.Picture(UiBuild.Rect("Coin", box.RewardsObject.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 70)), "Icon_TovikCoin");
        box.CoinPrize = UiBuild.Plain(UiBuild.Rect("Prize", box.RewardsObject.Transform, new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(170, 80)), 52, Theme.Ink, TextAlignment.MiddleLeft);

        box.ReadyClaimObject = UiBuild.Rect("ReadyClaim", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        var claim = UiBuild.Button("Claim", box.ReadyClaimObject.Transform, _centre, Vector2.Zero, new Vector2(280, 96), "Achievements/Claim", Theme.Reward, box.Claim);

        box.ClaimedObject = UiBuild.Rect("Claimed", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        UiBuild.Label(UiBuild.Stretch("Mark", box.ClaimedObject.Transform), "Achievements/Claimed", 44, Theme.ProgressFill);

        var ring = UiBuild.Rect("Highlight", obj.Transform, _centre, Vector2.Zero, _boxSize + new Vector2(30, 30));
        PictureByKey.Show(ring, "SelectHighlight").RaycastTarget = false;
        ring.SetActive(false);
        var selector = obj.AddComponent<MenuSelector>();
        selector.SelectObject = ring;
        selector.ClickAction = claim;
        selector.ScalingFactor = 1.03f;
        selector.OnSelect = lit =>
        {
            if (lit)
            {
                box.SetLastMenuSelector();
            }
        };
        box.MenuSelector = selector;
        return obj;
    }
}
