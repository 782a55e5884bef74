/*
 * Runs the game's start without a server, once because the player chose offline play and once
 * because the server failed to start. StartGame boots the game and puts an AdsRecorder between the
 * login and the real ads, so the order of the login's steps can be read from its Calls. The tests
 * then compare the data in memory, the store on disk and the popups. A store for a returning
 * player has to be written before StartGame, which loads it.
 */
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Server;

/// <summary>A start without a server still runs the login's own steps: tables, clock, the day's achievements, ads, consent.</summary>
public class OfflineStartTests : RunTest
{
    private readonly AdsRecorder _ads = new();

    private string StorePath => Path.Combine(Host.DataDir!, "store.json");

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_offline_start_on_a_new_day_draws_the_achievements_allows_the_promotion_and_settles_ads_and_consent(bool returning, bool consent)
    {
        if (returning)
        {
            // Last played on an earlier day, having turned the promotion off and declined the data collection.
            var device = new DeviceData();
            // The defaults come first, so that the two choices set after them are the only ones
            // that differ from a new device's.
            device.SetDefault();
            device.IsShowAdsPromotion = false;
            device.IsConsentData = false;
            WriteStore(
                new UserData("player@example.org") { TovikCoin = 321, TutorialStatus = 1 },
                device,
                new AchievementData { CurrentDay = 300, ClaimedAchievement = [AchievementType.Bomb2] });
        }

        StartGame((ConnectionSettings.OfflineName, "true"));

        // Up without a word about signing in: the player chose to play offline.
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame), Logs());
        Assert.DoesNotContain(PopupBase.PopupStack, popup => popup is PopupInfo or PopupConsent);

        var data = DataSelf.Instance!;
        Assert.Equal(returning ? 321 : 0, data.User.TovikCoin);
        Assert.Equal(1, data.Achievement.CurrentDay);
        Assert.Equal(5, data.Achievement.TodayAchievement.Distinct().Count());
        // The stored set was for day 300 with one achievement claimed; the change of day has to
        // drop that claim along with the old set.
        Assert.Empty(data.Achievement.ClaimedAchievement);
        Assert.True(data.Device.IsShowAdsPromotion);
        var stored = KeyValueStore.Open(StorePath);
        // Read from the store file rather than from DataSelf, so a change that was made in memory
        // but not saved fails here.
        Assert.True(JsonConvert.DeserializeObject<DeviceData>(Encryption.Decrypt(stored.GetString("Device")))!.IsShowAdsPromotion);
        Assert.Equal(1, JsonConvert.DeserializeObject<AchievementData>(Encryption.Decrypt(stored.GetString("Achievement")))!.CurrentDay);

        // The ads layer starts after the new day's set is drawn; a decision the player made stands, else the default.
        Assert.Equal(["Initialize on day 1", $"Consent {consent}"], _ads.Calls);
        Assert.Equal(consent, data.Device.IsConsentData);
        Assert.Equal(consent, ((SimulatedAnalytics)Manager.Instance!.Login.Analytics).IsConsent);
        Assert.Equal(consent ? "True" : "False", Manager.Instance.Ads.Network.MetaData("gdpr")?.Values["consent"]);

        // Asking to sign in later (the options page) says why it cannot.
        Manager.Instance.Login.DoLoginSequence(null);
        Assert.True(Host.RunUntil(() => PopupBase.PopupStack.Any(p => p is PopupInfo { IsPopupActive: true }), 600, Frame));
        var info = PopupBase.PopupStack.OfType<PopupInfo>().First();
        Assert.Equal(data.Localization.Translate("Popup/NoPlayServices"), info.InfoText!.Content);
    }

    [Fact]
    public void A_server_that_could_not_start_is_told_once_and_the_same_steps_follow()
    {
        // Set before StartGame because the start looks at this task; it has already failed, so no
        // real server or port is involved.
        ConnectionSettings.ServerStarting = Task.FromException<Uri?>(new IOException("the port is taken"));
        StartGame();

        Assert.True(Host.RunUntil(() => PopupBase.PopupStack.Count > 0 && PopupBase.PopupStack.Peek().IsPopupActive, 3000, Frame), Logs());
        var info = Assert.IsType<PopupInfo>(PopupBase.PopupStack.Peek());
        Assert.Equal(DataSelf.Instance!.Localization.Translate("Popup/NoPlayServices"), info.InfoText!.Content);
        // The popup holds the login back: no ads call may come until the player closes it.
        Assert.Empty(_ads.Calls);

        info.CloseButton!.Press();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame), Logs());
        Assert.Equal(1, DataSelf.Instance!.Achievement.CurrentDay);
        Assert.True(DataSelf.Instance.Device.IsShowAdsPromotion);
        Assert.Equal(["Initialize on day 1", "Consent True"], _ads.Calls);
    }

    /// <summary>
    /// Returns as soon as the login exists, with the recorder in place. Ads calls made before the
    /// swap would be missing from Calls, so the wait must not run on past that point.
    /// </summary>
    private void StartGame(params (string Key, string Value)[] settings)
    {
        GameBootstrap.Register(new Settings(settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value))));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => Manager.Instance?.Login is not null, 600, Frame));
        _ads.Inner = Manager.Instance!.Ads;
        Manager.Instance.Login.Ads = _ads;
    }

    /// <summary>
    /// Writes each table as the game stores it, as encrypted JSON under the table's name. Commit
    /// comes last, once the three tables are set, so the game finds them together.
    /// </summary>
    private void WriteStore(UserData user, DeviceData device, AchievementData achievement)
    {
        var store = KeyValueStore.Open(StorePath);
        store.SetString("User", Encryption.Encrypt(JsonConvert.SerializeObject(user)));
        store.SetString("Device", Encryption.Encrypt(JsonConvert.SerializeObject(device)));
        store.SetString("Achievement", Encryption.Encrypt(JsonConvert.SerializeObject(achievement)));
        store.Commit();
    }

    private string Logs() => string.Join("\n", Host.Logs.Entries.Select(e => e.Message));

    /// <summary>Passes the login's calls on to the game's ads and notes them, with the achievement day each one saw.</summary>
    private sealed class AdsRecorder : IAdvertising
    {
        public IAdvertising Inner { get; set; } = null!;

        public List<string> Calls { get; } = [];

        public void Initialize()
        {
            // The day is read at the moment of the call, which is what shows whether the
            // achievements were drawn before the ads started.
            Calls.Add($"Initialize on day {DataSelf.Instance!.Achievement.CurrentDay}");
            Inner.Initialize();
        }

        public void SetConsent(bool isConsent)
        {
            Calls.Add($"Consent {isConsent}");
            Inner.SetConsent(isConsent);
        }

        public void ShowRewardedVideo(Action onReward, Action onClose) => Inner.ShowRewardedVideo(onReward, onClose);

        public void ShowInterstitial(Action onClose) => Inner.ShowInterstitial(onClose);
    }
}
