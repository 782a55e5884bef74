/*
 * Assembles the achievements screen in code: a stretched view holding the tabs, a daily page with
 * a countdown and a masked scrolling list, and an awards page with a fixed column of rows. Build
 * creates the objects, then hands the ones that change at run time to the AchievementSettings
 * component on the view, which does the later work. BuildBox runs by way of Templates:
 * GameBootstrap registers it under BoxKey, and that has to happen before Build instantiates its
 * sample box. BuildAwards also writes to the panel, so the panel component must exist before it is
 * called. The view is returned inactive.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The daily achievements: back button, title, the countdown to the next set and a list of boxes made from the box template.</summary>
public static class AchievementsBuilder
{
    /// <summary>
    /// The same key registers BuildBox as a template, fetches the sample box in Build and names the
    /// built object, so the uses must stay equal.
    /// </summary>
    public const string BoxKey = "AchievementBox";

    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    private static readonly Vector2 _boxSize = new(1400, 135);
    /// <summary>
    /// Shared by the daily list and the awards page, so the two tabs swap within the same area. It
    /// is 60 wider than a box, which leaves 30 on either side for the highlight ring, itself 15
    /// wider than the box per side.
    /// </summary>
    private static readonly Vector2 _listSize = new(1460, 760);
    private static readonly Vector2 _tabSize = new(400, 80);
    private static readonly Vector2 _rowSize = new(1400, 124);

    /// <summary>
    /// Expects the box template to be registered already. The tabs' handlers are methods of the
    /// panel, which is why the component is added before the tabs are made.
    /// </summary>
    public static AchievementSettings Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("AchievementsUI", canvas.Transform);
        PanelFrame.Backdrop(view);
        PanelFrame.Title(view, "Achievements/Title");
        var back = PanelFrame.BackButton(view, () => screen.ShowAchievement(false));
        var panel = view.AddComponent<AchievementSettings>();
        var dailyTab = UiBuild.Tab("DailyTab", view.Transform, new Vector2(-220, -200), _tabSize, "Achievements/Daily", panel.ShowDaily);
        var awardsTab = UiBuild.Tab("AwardsTab", view.Transform, new Vector2(220, -200), _tabSize, "Achievements/Awards", panel.ShowAwards);
        UiBuild.Chain(Enum.SelectDirection.Right, back, dailyTab, awardsTab);

        var daily = UiBuild.Stretch("Daily", view.Transform);
        // Caption and time share this 100-high block exactly: the caption is 44 high and centred
        // 22 below the top, the time 56 high and centred 28 above the bottom. Changing one height
        // means moving the other.
        var renewal = UiBuild.Rect("Renewal", daily.Transform, new Vector2(1, 1), new Vector2(-300, -85), new Vector2(480, 100));
        UiBuild.Label(UiBuild.Rect("Caption", renewal.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(480, 44)), "Achievements/NewIn", 32, Theme.Cream);
        var time = UiBuild.Plain(UiBuild.Rect("Time", renewal.Transform, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(480, 56)), 52, Theme.Sun);

        var list = UiBuild.Rect("List", daily.Transform, _centre, new Vector2(0, -90), _listSize);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Anchored and pivoted at the top centre, so a change of height extends the content
        // downwards and leaves its top edge in place. It starts as large as the list, which leaves
        // nothing to scroll until it is made taller.
        var content = UiBuild.Rect("Content", list.Transform, new Vector2(0.5f, 1), Vector2.Zero, _listSize, new Vector2(0.5f, 1));
        scroll.Content = content.RectTransform;

        panel.View = view;
        panel.DailyTab = dailyTab;
        panel.AwardsTab = awardsTab;
        panel.DailyPage = daily;
        // Besides returning the page, this call fills the panel's AwardRows and AwardsMessage.
        panel.AwardsPage = BuildAwards(view.Transform, panel);
        panel.TimeText = time;
        panel.Scrollrect = scroll;
        panel.ContentAchievement = content.Transform;
        panel.BackButton = back;
        // BuildBox takes no arguments and cannot know the panel, so the sample box gets its link
        // to the panel here, after it is instantiated.
        panel.BoxReference = Templates.Instantiate(BoxKey, content.Transform).GetComponent<AchievementBox>()!;
        panel.BoxReference.AchievementSettings = panel;
        panel.DefaultSelector = UiBuild.Defaults(list, back, back, dailyTab, awardsTab);

        var keys = view.AddComponent<AchievementTrigger>();
        keys.UpEvent.AddBoundListener(panel.UpButton);
        keys.DownEvent.AddBoundListener(panel.DownButton);
        PanelFrame.KeepUnderHeader(view);
        // Hidden last, once the panel's references and key listeners are in place.
        view.SetActive(false);
        return panel;
    }

    /// <summary>The awards tab: one row per games-service achievement and a line under them.</summary>
    private static SceneObject BuildAwards(Transform parent, AchievementSettings panel)
    {
        var page = UiBuild.Rect("Awards", parent, _centre, new Vector2(0, -90), _listSize);
        var awards = PlayGamesAward.All;
        // Row i stands for award i of PlayGamesAward.All; code that fills the rows has to keep to
        // that order.
        panel.AwardRows = new AwardRow[awards.Count];
        for (var i = 0; i < awards.Count; i++)
        {
            panel.AwardRows[i] = BuildAwardRow(page.Transform, i);
        }

        panel.AwardsMessage = UiBuild.Label(UiBuild.Rect("Message", page.Transform, new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(1400, 50)), "", 34, Theme.Cream);
        // The daily page is left active and this one is not, so the two do not overlap when the
        // view is first shown.
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Rows are stacked from the page's top with a gap of 12: with a height of 124 the centres lie
    /// at -62, -198, -334 and so on. Five rows end 668 down the 760-high page; a sixth would end at
    /// 804, past its edge, and this page has no scrolling. Name and goal start empty and are filled
    /// through the returned AwardRow.
    /// </summary>
    private static AwardRow BuildAwardRow(Transform parent, int index)
    {
        var obj = UiBuild.Rect("Award" + index, parent, new Vector2(0.5f, 1), new Vector2(0, -(_rowSize.Y / 2) - (index * (_rowSize.Y + 12))), _rowSize);
        UiBuild.Panel(obj, Theme.ListRow).RaycastTarget = false;
        var row = obj.AddComponent<AwardRow>();
        row.AwardName = UiBuild.Label(UiBuild.Rect("Name", obj.Transform, new Vector2(0, 1), new Vector2(340, -36), new Vector2(620, 52)), "", 42, Theme.Ink, TextAlignment.MiddleLeft);
        row.Goal = UiBuild.Label(UiBuild.Rect("Goal", obj.Transform, new Vector2(0, 0), new Vector2(340, 34), new Vector2(620, 44)), "", 32, Theme.Muted, TextAlignment.MiddleLeft);

        var track = UiBuild.Rect("Track", obj.Transform, new Vector2(0, 0.5f), new Vector2(960, 0), new Vector2(420, 30));
        UiBuild.Panel(track, Theme.ProgressTrack).RaycastTarget = false;
        row.ProgressFill = UiBuild.Panel(UiBuild.Stretch("Fill", track.Transform), Theme.ProgressFill);
        // As a horizontally filled image the bar can show progress by the share that is drawn,
        // while its rect keeps the full size of the track.
        row.ProgressFill.Type = ImageType.Filled;
        row.ProgressFill.FillMethod = FillMethod.Horizontal;
        row.ProgressFill.RaycastTarget = false;
        row.ProgressText = UiBuild.Plain(UiBuild.Rect("Count", track.Transform, new Vector2(0.5f, 1), new Vector2(0, 24), new Vector2(420, 40)), 32, Theme.Muted);

        var right = new Vector2(1, 0.5f);
        row.UnlockedObject = UiBuild.Rect("Unlocked", obj.Transform, right, new Vector2(-120, 0), new Vector2(220, 80));
        UiBuild.Label(UiBuild.Stretch("Mark", row.UnlockedObject.Transform), "Awards/Unlocked", 36, Theme.ProgressFill);
        row.LockedObject = UiBuild.Rect("Locked", obj.Transform, right, new Vector2(-120, 0), new Vector2(220, 80));
        UiBuild.Label(UiBuild.Stretch("Mark", row.LockedObject.Transform), "Awards/Locked", 36, Theme.Muted);
        // Both marks occupy the same place, so a new row starts out as locked, with the unlocked
        // mark hidden.
        row.UnlockedObject.SetActive(false);
        return row;
    }

    /// <summary>One box: medal, name, progress bar and count, and its prize, claim button or claimed mark.</summary>
    public static SceneObject BuildBox()
    {
        var obj = new SceneObject(BoxKey, rect: true);
        var rect = obj.RectTransform!;
        // With anchor and pivot both at the top centre, the vertical position is the distance from
        // the content's top to the box's top edge.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
        // The highlight ring stands 15 above the box, so an offset of 18 keeps it 3 inside the
        // list's mask, which would otherwise cut off its upper edge.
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

        // The track runs from 160 to 740, its left edge in line with the name's, and the count
        // follows from 760; a wider track needs the count moved too.
        var track = UiBuild.Rect("Track", obj.Transform, new Vector2(0, 0), new Vector2(450, 38), new Vector2(580, 30));
        UiBuild.Panel(track, Theme.ProgressTrack).RaycastTarget = false;
        var fill = UiBuild.Stretch("Fill", track.Transform);
        box.ProgressAchievement = UiBuild.Panel(fill, Theme.ProgressFill);
        box.ProgressAchievement.Type = ImageType.Filled;
        box.ProgressAchievement.FillMethod = FillMethod.Horizontal;
        box.ProgressAchievement.RaycastTarget = false;
        box.ProgressText = UiBuild.Plain(UiBuild.Rect("Progress", obj.Transform, new Vector2(0, 0), new Vector2(850, 38), new Vector2(180, 50)), 38, Theme.Muted, TextAlignment.MiddleLeft);

        var right = new Vector2(1, 0.5f);
        // Rewards, ReadyClaim and Claimed lie on the same spot and leave here active, so the code
        // that fills a box has to pick which one shows.
        box.RewardsObject = UiBuild.Rect("Rewards", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        UiBuild.Picture(UiBuild.Rect("Coin", box.RewardsObject.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(70, 70)), "Icon_TovikCoin");
        box.CoinPrize = UiBuild.Plain(UiBuild.Rect("Prize", box.RewardsObject.Transform, new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(170, 80)), 52, Theme.Ink, TextAlignment.MiddleLeft);

        box.ReadyClaimObject = UiBuild.Rect("ReadyClaim", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        var claim = UiBuild.Button("Claim", box.ReadyClaimObject.Transform, _centre, Vector2.Zero, new Vector2(280, 96), "Achievements/Claim", Theme.Reward, box.Claim);

        box.ClaimedObject = UiBuild.Rect("Claimed", obj.Transform, right, new Vector2(-180, 0), new Vector2(300, 100));
        UiBuild.Label(UiBuild.Stretch("Mark", box.ClaimedObject.Transform), "Achievements/Claimed", 44, Theme.ProgressFill);

        var ring = UiBuild.Rect("Highlight", obj.Transform, _centre, Vector2.Zero, _boxSize + new Vector2(30, 30));
        // The ring is added after the claim button and covers the whole box; as a raycast target
        // it would catch the clicks meant for that button.
        PictureByKey.Show(ring, "SelectHighlight").RaycastTarget = false;
        ring.SetActive(false);
        var selector = obj.AddComponent<MenuSelector>();
        selector.SelectObject = ring;
        selector.ClickAction = claim;
        selector.ScalingFactor = 1.03f;
        selector.OnSelect = lit =>
        {
            // Losing the light is ignored, so the box remembered last stays remembered when the
            // selection moves off the list.
            if (lit)
            {
                box.SetLastMenuSelector();
            }
        };
        box.MenuSelector = selector;
        return obj;
    }
}
