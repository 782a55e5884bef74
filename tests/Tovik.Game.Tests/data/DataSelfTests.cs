/*
 * Covers the player's own data: localization, the tables kept on the device and the profile sent
 * by the server. Started only initializes the data object, so each test creates a user when it
 * needs one. Changes made in memory reach the store through SaveTable or a method that saves by
 * itself, and LoadDataFromDevice reads them back. The language tests also check how texts on
 * screen follow a change.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Data;

public class DataSelfTests : GameTest
{
    /// <summary>
    /// Initializes without creating a user, so the profile and the settings are still null
    /// afterwards.
    /// </summary>
    private DataSelf Started()
    {
        var self = DataSelf.Instance!;
        Assert.True(Run(self.InitializeAsync()));
        return self;
    }

    [Fact]
    public void Localization_lives_under_the_player_data_and_shows_a_missing_term_as_its_key()
    {
        var self = Started();

        Assert.Same(self.Transform, self.Localization.Transform.Parent);
        Assert.Equal(DataSelf.LocalizationKey, self.Localization.Name);
        Assert.Equal("seconds", self.Localization.Translate("Game/Seconds"));
        Assert.Equal("Game/NoSuchTerm", self.Localization.Translate("Game/NoSuchTerm"));

        self.Localization.CurrentLanguage = "Spanish";
        // The static lookup must follow the language set on this object, since texts are
        // translated through it.
        Assert.Equal("horas", TermLookup.Translate("Game/Hours"));
    }

    /// <summary>
    /// Four texts cover the cases: a visible term, a hidden term, a term with an argument and a
    /// plain value.
    /// </summary>
    [Fact]
    public void Changing_the_language_translates_the_texts_on_show_with_their_places_and_hidden_ones_when_shown_but_leaves_plain_values()
    {
        var self = Started();
        var shown = new SceneObject("Shown", rect: true);
        shown.AddComponent<Text>();
        shown.AddComponent<LocalizedText>().Term = "Game/Minutes";
        var hidden = new SceneObject("Hidden", rect: true);
        hidden.AddComponent<Text>();
        hidden.AddComponent<LocalizedText>().Term = "Game/Hours";
        hidden.SetActive(false);
        var wave = new SceneObject("Wave", rect: true).AddComponent<Text>();
        LocalizedText.Show(wave, "Game/Wave", 3);
        var number = new SceneObject("Number", rect: true).AddComponent<Text>();
        LocalizedText.Show(number, "Game/Wave", 1);
        // Plain text must release the term set just before; otherwise the language change would
        // overwrite "1,250".
        LocalizedText.ShowPlain(number, "1,250");
        Host.Step();

        self.Localization.CurrentLanguage = "Spanish";
        Assert.Equal("minutos", shown.GetComponent<Text>()!.Content);
        // The argument 3 is kept with the term and put into the Spanish pattern.
        Assert.Equal("OLEADA 3", wave.Content);
        Assert.Equal("1,250", number.Content);
        // An inactive text keeps its old words until it is shown again, which the next step
        // checks.
        Assert.Equal("hours", hidden.GetComponent<Text>()!.Content);

        hidden.SetActive(true);
        Host.Step();
        Assert.Equal("horas", hidden.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Loading_from_the_device_takes_the_stored_language_and_fills_in_missing_tables()
    {
        var self = Started();
        self.CreateUser("player@example.org");
        self.Device.Language = SystemLanguage.Spanish;
        Manager.Instance!.PlayerPref.SaveTable<DeviceData>();
        // Memory now says English and the store says Spanish, so the result shows which one the
        // load used.
        self.Localization.CurrentLanguage = "English";
        Store.DeleteKey("Achievement");

        self.LoadDataFromDevice();
        Assert.Equal("Spanish", self.Localization.CurrentLanguage);
        Assert.Equal("player@example.org", self.User.UserId);
        // The deleted table comes back as an empty record, not as null.
        Assert.Empty(self.Achievement.TodayAchievement);

        Store.DeleteKey("Device");
        self.LoadDataFromDevice();
        // With its table gone, the device data returns to defaults, where the music volume is 1.
        Assert.Equal(1f, self.Device.BGM);
    }

    [Fact]
    public void Nothing_stored_means_no_profile_and_no_settings_yet()
    {
        var self = Started();
        self.LoadDataFromDevice();

        Assert.Null(self.User);
        Assert.Null(self.Device);
        Assert.NotNull(self.Achievement);
        // The empty record exists only in memory; loading must not write it to the store.
        Assert.False(Store.HasKey("Achievement"));
    }

    [Fact]
    public void The_server_profile_replaces_the_local_one_and_is_stored()
    {
        var self = Started();
        self.CreateUser("player@example.org");
        // The shop entries are borrowed from a throwaway profile, so that Weapon2 exists and can
        // be marked below. A tutorial status of 1 must arrive as true.
        var server = new UserReturnData { UserId = "player@example.org", TovikCoin = 900, HighScore = 5100, TutorialStatus = 1, ShopDictionary = new UserData("x").ShopDictionary };
        server.ShopDictionary[ShopId.Weapon2].IsPurchased = true;

        self.SetUserDataFromServer(server);

        var stored = Manager.Instance!.PlayerPref.LoadTable<UserData>()!;
        Assert.Equal((900, 5100L, true, true), (stored.TovikCoin, stored.HighScore, stored.HasDoneTutorial, stored.ShopDictionary[ShopId.Weapon2].IsPurchased));
        // The player data needs its own dictionary, or later purchases would also change the
        // server's reply.
        Assert.NotSame(server.ShopDictionary, self.User.ShopDictionary);
    }
}
