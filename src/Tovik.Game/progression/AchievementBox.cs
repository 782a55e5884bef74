/*
 * Fills one row of the daily list from the static achievement table and the player's saved record,
 * and pays out its prize. AchievementSettings assigns the type through Synchronize, which sets the
 * labels and picks the state object to show. Claim then takes one of two routes, a server request
 * when signed in or a local calculation otherwise, and a successful claim on either ends in
 * Claimed, which saves and updates the display. The visibility of ReadyClaimObject is also what
 * permits a claim, so Synchronize must run first.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>One daily achievement: medal, name, progress bar and count, prize, and one of three states (in progress, ready to claim, claimed).</summary>
public sealed class AchievementBox : Component
{
    public MenuSelector MenuSelector = null!;

    public AchievementSettings AchievementSettings = null!;

    public Text ProgressText = null!;

    public Text AchievementName = null!;

    public Image AchievementImage = null!;

    public Image ProgressAchievement = null!;

    public Text CoinPrize = null!;

    public SceneObject ClaimedObject = null!;

    public SceneObject ReadyClaimObject = null!;

    public SceneObject RewardsObject = null!;

    /// <summary>
    /// Holds the enum's default value until the first Synchronize, which AchievementSettings.Init
    /// skips for boxes beyond today's list.
    /// </summary>
    private AchievementType _type;
    private int _rewards;

    public AchievementType Type => _type;

    private static GameScreen Screen => (GameScreen)ScreenBase.GetInstance()!;

    public void Synchronize(AchievementType type)
    {
        _type = type;
        var row = Row(type);
        var record = DataSelf.Instance!.Achievement;
        var progress = record[type];
        // Feeds the prize label only; the amount paid comes from the server's answer or from
        // DailyAchievements.Claim.
        _rewards = row.Achievementprize;

        // The table's words are the English term; the terms give the other languages.
        LocalizedText.Show(AchievementName, "AchievementName/" + type);
        AchievementImage.Picture = AchievementSettings.GetMedalImage(type);
        // The cast keeps the fraction: 3 of 5 fills 0.6 of the bar.
        ProgressAchievement.FillAmount = progress / (float)row.Achievementgoal;
        LocalizedText.ShowPlain(ProgressText, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", progress, row.Achievementgoal));

        var complete = progress == row.Achievementgoal;
        var claimed = record.ClaimedAchievement.Contains(type);
        // Exactly one of the three objects ends up active: at 5/5 it is the ready or the claimed
        // one, at 4/5 the rewards one, whatever the claimed list says.
        ReadyClaimObject.SetActive(complete && !claimed);
        ClaimedObject.SetActive(complete && claimed);
        RewardsObject.SetActive(!complete);
        LocalizedText.ShowPlain(CoinPrize, NumberText.Of(_rewards));
    }

    /// <summary>
    /// Rereads the record for the type already held; a change in today's list reaches the box only
    /// through Synchronize.
    /// </summary>
    public void Refresh() => Synchronize(_type);

    /// <summary>Claims the prize of a complete box: from the server when signed in, from the table otherwise.</summary>
    public void Claim()
    {
        // Claimed hides this object, so a press after a successful claim stops here.
        if (!ReadyClaimObject.ActiveInHierarchy)
        {
            return;
        }

        var root = Manager.Instance!;
        if (Screen.IsPlatformLogin())
        {
            root.Audio.PlayOneShot(Enum.Sound.ClickButton);
            root.Request.Post<RedeemAchievementReturnData>(RequestType.TRANSACTION_CLAIM_ACHIEVEMENT, new RedeemAchievementRequestData { AchievementId = (int)_type }, answer =>
            {
                switch (answer.Error)
                {
                    case 0:
                        // The server's total replaces the local balance; RewardAmount is not added
                        // to it and only goes to the notification.
                        DataSelf.Instance!.User.TovikCoin = answer.UserTovikCoin;
                        Claimed(answer.RewardAmount);
                        break;
                    case (int)Error.Type.AchievementAlreadyRedeem:
                        Manager.Instance!.Popup.Info.SetTermText("Achievement/AlreadyRedeem").Show();
                        break;
                    case (int)Error.Type.AchievementUnfinish:
                        Manager.Instance!.Popup.Info.SetTermText("Achievement/UnFinish").Show();
                        break;
                }
            });
            return;
        }

        var data = DataSelf.Instance!;
        var claim = DailyAchievements.Claim(
            Row(_type), data.Achievement.TodayAchievement.Contains(_type), data.Achievement[_type], data.Achievement.ClaimedAchievement.Contains(_type), data.User.TovikCoin);
        // A refusal leaves the coins, the journal and the row as they were.
        if (claim.IsRefused)
        {
            return;
        }

        data.User.TovikCoin = (int)claim.CoinsAfter;
        root.PlayerPref.Journal.Record(OfflineEntry.Claim(_type, OfflineJournal.Now()));
        Claimed(claim.Prize);
    }

    /// <summary>Lets the back button's right key lead back to this box.</summary>
    public void SetLastMenuSelector() => AchievementSettings.SetLastAchievementBox(MenuSelector);

    /// <summary>
    /// The caller must set the new coin balance first, because the user table is saved and the coin
    /// display refreshed from it here.
    /// </summary>
    private void Claimed(int reward)
    {
        var root = Manager.Instance!;
        root.PlayerPref.SaveTable<UserData>(false);
        Screen.RefreshTovikCoin();
        // Added before the achievement table is saved, so that the save includes this claim.
        DataSelf.Instance!.Achievement.ClaimedAchievement.Add(_type);
        root.PlayerPref.SaveTable<AchievementData>(true);
        ReadyClaimObject.SetActive(false);
        ClaimedObject.SetActive(true);
        root.Audio.PlayOneShot(Enum.Sound.GetCoin);
        root.Popup.Notification.SetTitleText("Popup/YouGet").SetRewardText(NumberText.Of(reward)).Show();
    }

    /// <summary>
    /// Returns the first row matching the type, and throws when there is none, so callers need no
    /// null check.
    /// </summary>
    private static StaticAchievementData Row(AchievementType type)
    {
        foreach (var row in DataStatic.Instance!.StaticAchievement.dataArray)
        {
            if (row.ACHIEVEMENTTYPE == type)
            {
                return row;
            }
        }

        throw new InvalidOperationException($"The achievement table has no row for {type}.");
    }
}
