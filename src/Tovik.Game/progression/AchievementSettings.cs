using System.Collections;
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The daily achievements: one box per achievement of the day, the countdown to local midnight (when
/// the day's set is renewed), the list's position and the remote's links. Signed in, the server's list
/// replaces the local one each time the screen opens. A second tab shows the games service's own
/// achievements, unlocked or not, with the progress of the player's records.
/// </summary>
public sealed class AchievementSettings : GamePanel
{
    public Text TimeText = null!;

    /// <summary>The box the others are made from; hidden once they exist.</summary>
    public AchievementBox BoxReference = null!;

    public Transform ContentAchievement = null!;

    public ScrollRect Scrollrect = null!;

    public MenuSelector BackButton = null!;

    /// <summary>The tabs of the daily list and of the games service's awards.</summary>
    public MenuSelector DailyTab = null!;

    public MenuSelector AwardsTab = null!;

    /// <summary>What the daily tab shows: the list and the countdown.</summary>
    public SceneObject DailyPage = null!;

    public SceneObject AwardsPage = null!;

    /// <summary>One row per games-service achievement, in the order of <see cref="PlayGamesAward.All"/>.</summary>
    public AwardRow[] AwardRows = [];

    /// <summary>Under the awards: reading the service, or why what shows comes from this computer alone.</summary>
    public Text AwardsMessage = null!;

    /// <summary>The service the awards are read from; the login's unless a scene gives another.</summary>
    public IGamesServices? Services;

    private int _awardsRequest;

    /// <summary>How far apart the boxes stand.</summary>
    public float BoxStep = 150f;

    /// <summary>The zone the countdown runs to midnight in.</summary>
    public TimeZoneInfo LocalZone = TimeZoneInfo.Local;

    private List<MenuSelector> _itemSelector = [];
    private AchievementBox[] _boxs = [];
    private RoutineHandle _routine;
    private bool _isAndroidTv;
    private Dictionary<AchievementLogo, Picture?> _medalDictionary = [];
    private int _count;
    private DateTimeOffset _midnight;

    public override string Key => GamePanelKeys.Achievements;

    /// <summary>Whether the awards tab is the one on show.</summary>
    public bool IsShowingAwards => AwardsPage.ActiveSelf;

    /// <summary>True from an awards opening until the service has answered it.</summary>
    public bool IsLoadingAwards { get; private set; }

    public IReadOnlyList<AchievementBox> Boxes => _boxs;

    /// <summary>The list position index the arrow keys move.</summary>
    public int Count => _count;

    /// <summary>The vertical position the list was last asked to scroll to (1 the top, 0 the bottom).</summary>
    public float ListPosition { get; private set; }

    /// <summary>The seconds the countdown shows now.</summary>
    public int SecondsLeft { get; private set; }

    public override void Open()
    {
        ShowDaily();
        Show();
    }

    public async Task Init()
    {
        _itemSelector = [];
        _medalDictionary = [];
        foreach (var logo in System.Enum.GetValues<AchievementLogo>())
        {
            _medalDictionary[logo] = await Manager.Instance!.Addressable.LoadAssetAsync<Picture>(logo.ToString());
        }

        _isAndroidTv = Screen.IsAndroidTv;
        // A day's full set of boxes even when none is drawn yet (a new player without the server draws at the first opening).
        var today = DataSelf.Instance!.Achievement.TodayAchievement;
        var boxes = Math.Max(today.Count, AchievementData.DailyCount);
        _boxs = new AchievementBox[boxes];
        for (var i = 0; i < boxes; i++)
        {
            var box = SceneObject.Instantiate(BoxReference.SceneObject, ContentAchievement).GetComponent<AchievementBox>()!;
            box.SceneObject.Name = "Box" + i;
            box.SceneObject.RectTransform!.AnchoredPosition = BoxReference.SceneObject.RectTransform!.AnchoredPosition - new Vector2(0, i * BoxStep);
            box.AchievementSettings = this;
            DefaultSelector!.AddToOther(box.MenuSelector);
            _itemSelector.Add(box.MenuSelector);
            if (i < today.Count)
            {
                box.Synchronize(today[i]);
            }

            _boxs[i] = box;
        }

        var content = ContentAchievement.SceneObject.RectTransform!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Max(content.SizeDelta.Y, (boxes * BoxStep) + 20f));
        BoxReference.SceneObject.SetActive(false);
        if (_isAndroidTv && _itemSelector.Count > 0)
        {
            _itemSelector[0].SetSelect(true, true);
        }

        if (_itemSelector.Count > 0)
        {
            BackButton.SetLink(Enum.SelectDirection.Down, _itemSelector[0]);
            DefaultSelector!.Default = _itemSelector[0];
        }

        SetItemSelector();
    }

    /// <summary>Brings today's achievements up to date and shows them.</summary>
    public void Show()
    {
        if (Screen.IsPlatformLogin())
        {
            Manager.Instance!.Request.Post<DailyAchievementReturnData>(RequestType.USER_GET_ACHIEVEMENT, null, answer =>
            {
                if (answer.Error != 0)
                {
                    Screen.ShowAchievement(false);
                    return;
                }

                DataSelf.Instance!.SetAchievementData(answer);
                Present();
            });
            return;
        }

        var data = DataSelf.Instance!;
        if (data.Time.CurrentTime.DayOfYear != data.Achievement.CurrentDay)
        {
            data.Achievement.Reset();
        }

        Present();
    }

    public override void Close()
    {
        _routine.Stop();
        _routine = default;
        View.SetActive(false);
    }

    public Picture? GetMedalImage(AchievementType type) =>
        _medalDictionary.GetValueOrDefault(DataStatic.Instance!.Tables.Achievement(type).ACHIEVEMENTLOGO);

    /// <summary>Down from the daily tab goes back to the box lit last.</summary>
    public void SetLastAchievementBox(MenuSelector menu) => DailyTab.SetLink(Enum.SelectDirection.Down, menu);

    /// <summary>Shows the day's list.</summary>
    public void ShowDaily()
    {
        _awardsRequest++;
        IsLoadingAwards = false;
        AwardsPage.SetActive(false);
        DailyPage.SetActive(true);
        AwardsTab.SetCategory(false);
        DailyTab.SetCategory(true);
    }

    /// <summary>Shows the games service's achievements: at once from the player's records, then with what the service has unlocked.</summary>
    public void ShowAwards()
    {
        DailyPage.SetActive(false);
        AwardsPage.SetActive(true);
        DailyTab.SetCategory(false);
        AwardsTab.SetCategory(true);
        var awards = PlayGamesAward.All;
        PresentAwards(awards, null);
        var services = Services ?? Manager.Instance!.Login.Services;
        if (!Screen.IsPlatformLogin() || !services.IsAuthenticated)
        {
            LocalizedText.Show(AwardsMessage, "Awards/Offline");
            return;
        }

        var request = ++_awardsRequest;
        IsLoadingAwards = true;
        LocalizedText.Show(AwardsMessage, "Awards/Loading");
        services.LoadAchievements(states =>
        {
            if (request != _awardsRequest)
            {
                return;
            }

            IsLoadingAwards = false;
            PresentAwards(awards, states);
            LocalizedText.Show(AwardsMessage, states is null ? "Awards/Unavailable" : "");
        });
    }

    private void PresentAwards(IReadOnlyList<PlayGamesAward> awards, IReadOnlyDictionary<string, int>? states)
    {
        var user = DataSelf.Instance!.User;
        var shop = DataStatic.Instance!.StaticShop;
        for (var i = 0; i < AwardRows.Length && i < awards.Count; i++)
        {
            var award = awards[i];
            var (done, goal) = award.Progress(user, shop);
            // The service keeps what this computer reported, and what other devices of the account did.
            var unlocked = done >= goal || (states?.GetValueOrDefault(award.Id) ?? 0) >= 100;
            AwardRows[i].Show(award, done, goal, unlocked);
        }
    }

    public void UpButton()
    {
        if (_count != 0)
        {
            _count--;
            PositionObject(_count);
        }
    }

    public void DownButton()
    {
        if (_count + 1 != _boxs.Length)
        {
            _count++;
            PositionObject(_count);
        }
    }

    public void PositionObject(int typeInt)
    {
        var n = _boxs.Length;
        ListPosition = typeInt < 2 ? 0f : typeInt >= n - 2 ? 1f : typeInt / (float)(n - 1);
        Scrollrect.VerticalNormalizedPosition = ListPosition;
    }

    private void Present()
    {
        // The day's list is filled afresh each time, so the light starts on its first box.
        DefaultSelector?.Forget();
        var today = DataSelf.Instance!.Achievement.TodayAchievement;
        for (var i = 0; i < _boxs.Length; i++)
        {
            // The boxes are made once; a later list fills them in order and leaves the rest out.
            var shown = i < today.Count;
            _boxs[i].SceneObject.SetActive(shown);
            if (shown)
            {
                _boxs[i].Synchronize(today[i]);
            }
        }

        View.SetActive(true);
        var now = TimeZoneInfo.ConvertTime(DataSelf.Instance.Time.CurrentTime, LocalZone);
        _midnight = new DateTimeOffset(now.Date.AddDays(1), LocalZone.GetUtcOffset(now.Date.AddDays(1)));
        var seconds = (int)(_midnight - now).TotalSeconds;
        _routine.Stop();
        _routine = default;
        _count = _boxs.Length - 1;
        PositionObject(_count);
        if (_isAndroidTv && _itemSelector.Count > 0)
        {
            BackButton.SetSelect(false, true);
            _itemSelector[0].SetSelect(true, true);
        }

        _routine = StartRoutine(TimeRoutine(seconds));
    }

    private IEnumerator TimeRoutine(int totalSeconds)
    {
        while (true)
        {
            totalSeconds--;
            SecondsLeft = totalSeconds;
            if (totalSeconds <= 0)
            {
                // The count shows a second less than is left, so it ends a second before the clock turns;
                // renewing then would draw the new set on the old day and count to the same midnight again.
                yield return Wait.Until(() => DataSelf.Instance!.Time.CurrentTime >= _midnight);
                RefreshAchievement();
                yield break;
            }

            LocalizedText.ShowPlain(TimeText, UtilText.FormatResearchTime(totalSeconds));
            yield return Wait.Seconds(1f);
        }
    }

    private void SetItemSelector()
    {
        for (var i = 0; i < _itemSelector.Count; i++)
        {
            _itemSelector[i].SetLink(Enum.SelectDirection.Up, i == 0 ? DailyTab : _itemSelector[i - 1]);
            if (i + 1 < _itemSelector.Count)
            {
                _itemSelector[i].SetLink(Enum.SelectDirection.Down, _itemSelector[i + 1]);
            }
        }
    }

    /// <summary>Midnight: a new day's set, drawn here and, when signed in, replaced by the server's.</summary>
    private void RefreshAchievement()
    {
        DataSelf.Instance!.Achievement.Reset();
        foreach (var box in _boxs)
        {
            box.Refresh();
        }

        Show();
    }
}
