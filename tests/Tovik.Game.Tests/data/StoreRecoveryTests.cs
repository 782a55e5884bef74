/*
 * Starts the game on damaged, unreadable or unwritable stores and checks what is kept, what is set
 * aside and what the player is told. StoredPlayer and WriteStore prepare a store before Boot reads
 * it, and ShowsNotice then waits for the popup over the menu. Failed saves are provoked by a
 * folder that takes the path of the temporary file; deleting it lets commits succeed again.
 */
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Data;

/// <summary>The game starts to its menu whatever state the stored data is in, keeps what it can read and says what it could not.</summary>
public class StoreRecoveryTests : RunTest
{
    private string StorePath => Path.Combine(Host.DataDir, "store.json");

    [Theory]
    [InlineData("User", "not base64!")]
    [InlineData("Device", "AAAAAAAA")]
    [InlineData("Achievement", "not json")]
    [InlineData("User", "a number")]
    [InlineData("Device", "a number")]
    public void A_damaged_table_is_set_aside_and_the_readable_ones_are_kept(string damaged, string value)
    {
        var values = StoredPlayer();
        values[damaged] = value == "not json" ? Encryption.Encrypt("{\"AchievementDictionary\":") : value;
        WriteStore(values);
        // SetString takes text, so a bare number can get into the file only by editing it after
        // the commit. The quoted marker becomes 5, and the expected set-aside content becomes the
        // raw text "5".
        if (value == "a number")
        {
            // The file itself reads, but one of its tables is not even a string.
            values[damaged] = "5";
            File.WriteAllText(StorePath, File.ReadAllText(StorePath).Replace("\"a number\"", "5", StringComparison.Ordinal));
        }

        Boot();

        ShowsNotice(PlayerPrefManager.RecoveredNotice);
        Assert.Equal(values[damaged], File.ReadAllText($"{StorePath}.{damaged}.unreadable-1"));
        var self = DataSelf.Instance!;
        // A kept table shows the values of StoredPlayer and a lost one those of a new player: 777
        // or 0 coins, Spanish or English, one claim or none.
        Assert.Equal(damaged == "User" ? 0 : 777, self.User.TovikCoin);
        Assert.Equal(damaged == "Device" ? SystemLanguage.English : SystemLanguage.Spanish, self.Device.Language);
        Assert.Equal(damaged == "Achievement" ? [] : [AchievementType.Bomb2], self.Achievement.ClaimedAchievement);

        // What was lost is stored again with new-player values, readable at the next start.
        var reread = KeyValueStore.Open(StorePath);
        Assert.Equal(self.User.TovikCoin, JsonConvert.DeserializeObject<UserData>(Encryption.Decrypt(reread.GetString("User")))!.TovikCoin);
        // Nothing is asserted on the result; the check is that decrypting the replaced value does
        // not throw.
        Encryption.Decrypt(reread.GetString(damaged));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("folder")]
    public void A_store_file_that_cannot_be_read_is_set_aside_and_a_new_player_starts(string kind)
    {
        if (kind == "folder")
        {
            // A folder in place of the file cannot be read as one. Its subfolder lets the test see
            // that the folder was moved with its contents.
            Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        }
        else
        {
            File.WriteAllText(StorePath, "{\"User\": \"cut off");
        }

        Boot();

        ShowsNotice(PlayerPrefManager.RecoveredNotice);
        Assert.True(kind == "folder" ? Directory.Exists(StorePath + ".unreadable-1/inside") : File.Exists(StorePath + ".unreadable-1"));
        Assert.Equal(0, DataSelf.Instance!.User.TovikCoin);
        Assert.True(KeyValueStore.Open(StorePath).HasKey("User"));
    }

    [Fact]
    public void A_new_player_whose_store_was_lost_is_told_first_and_then_sees_the_how_to_play_pages()
    {
        File.WriteAllText(StorePath, "{\"User\": \"cut off");

        BootNewPlayer();

        ShowsNotice(PlayerPrefManager.RecoveredNotice);
        var tutorial = (TutorialPanel)Screen.Panel(GamePanelKeys.Tutorial);
        // A full second passes with the notice open, so pages that merely come up a little late
        // would still be caught.
        Host.StepSeconds(1, Frame);
        Assert.False(tutorial.TutorialUI.show, "the pages came over the notice");

        ((PopupInfo)PopupBase.PopupStack.Peek()).Close();
        Assert.True(Host.RunUntil(() => tutorial.TutorialUI.show, 300, Frame), "the pages never followed the notice");
    }

    [Fact]
    public void A_refused_save_keeps_the_game_running_tells_once_and_is_written_by_the_next_save()
    {
        // A folder where the temporary file goes makes every commit fail, as a read-only folder would.
        var blocker = Directory.CreateDirectory(StorePath + ".tmp");

        Boot();
        // The saves made during the start have already failed by now, so this is the one notice
        // the player should get.
        ShowsNotice(PlayerPrefManager.SaveFailedNotice);
        ((PopupInfo)PopupBase.PopupStack.Peek()).Close();
        Host.StepSeconds(1, Frame);
        StartRun();
        Host.StepSeconds(2, Frame);
        // The game has gone on into a run with the folder still in place, and no second notice may
        // come up.
        Assert.Empty(PopupBase.PopupStack);
        Assert.False(File.Exists(StorePath));

        // Delete without the recursive flag throws on a folder that is not empty, so the refused
        // commits must have left nothing in it.
        blocker.Delete();
        Screen.SetCheat();

        var user = JsonConvert.DeserializeObject<UserData>(Encryption.Decrypt(KeyValueStore.Open(StorePath).GetString("User")))!;
        Assert.Equal(2000, user.TovikCoin);
        // A new profile has no item marked as used, so this flag shows that a change made since
        // its creation reached the file too.
        Assert.True(user.ShopDictionary[user.CurrentWeapon].IsUsed);
    }

    [Fact]
    public void A_save_refused_as_a_run_starts_is_told_back_at_the_menu_not_over_the_run()
    {
        Boot();
        // Made after Boot so that the saves of the start succeed and the first refusal falls after
        // the menu was reached.
        Directory.CreateDirectory(StorePath + ".tmp");

        StartRun();
        Host.StepSeconds(2, Frame);
        Assert.Empty(PopupBase.PopupStack);

        Screen.LeaveRun();
        ShowsNotice(PlayerPrefManager.SaveFailedNotice);
    }

    [Fact]
    public void A_save_still_refused_in_the_run_is_tried_again_as_the_game_closes()
    {
        Boot();
        var blocker = Directory.CreateDirectory(StorePath + ".tmp");
        // This save is refused because the folder is still there, which leaves the 2000 coins in
        // memory only.
        Screen.SetCheat();
        Host.Step();
        blocker.Delete();

        // Nothing changes the data after the folder is gone, so closing the runtime must itself
        // retry the pending save.
        Host.Runtime.Dispose();

        var user = JsonConvert.DeserializeObject<UserData>(Encryption.Decrypt(KeyValueStore.Open(StorePath).GetString("User")))!;
        Assert.Equal(2000, user.TovikCoin);
    }

    /// <summary>
    /// Takes the term without its "Popup/" prefix and allows 300 frames for the popup. It only
    /// peeks at the stack, so the notice stays open and a caller that wants to go on must close it.
    /// </summary>
    private void ShowsNotice(string term)
    {
        Assert.True(Host.RunUntil(() => PopupBase.PopupStack.Count > 0, 300, Frame), "No popup came up over the menu.");
        var info = Assert.IsType<PopupInfo>(PopupBase.PopupStack.Peek());
        Assert.Equal(DataSelf.Instance!.Localization.Translate("Popup/" + term), info.InfoText!.Content);
        Assert.True(Screen.MainMenu.ActiveInHierarchy);
    }

    /// <summary>
    /// Each table holds something a new player would not have, so that kept and replaced tables can
    /// be told apart.
    /// </summary>
    private static Dictionary<string, string> StoredPlayer()
    {
        var user = new UserData("player@example.org") { TovikCoin = 777 };
        var device = new DeviceData();
        device.SetDefault();
        device.Language = SystemLanguage.Spanish;
        // Stored on the day the test starts, so the start keeps it instead of drawing a new day's set.
        var achievement = new AchievementData { CurrentDay = 1, ClaimedAchievement = [AchievementType.Bomb2] };
        return new Dictionary<string, string>
        {
            ["User"] = Encryption.Encrypt(JsonConvert.SerializeObject(user)),
            ["Device"] = Encryption.Encrypt(JsonConvert.SerializeObject(device)),
            ["Achievement"] = Encryption.Encrypt(JsonConvert.SerializeObject(achievement)),
        };
    }

    /// <summary>
    /// Has to run before Boot, and the commit is what puts the values into the file the game opens.
    /// </summary>
    private void WriteStore(Dictionary<string, string> values)
    {
        var store = KeyValueStore.Open(StorePath);
        foreach (var (key, value) in values)
        {
            store.SetString(key, value);
        }

        store.Commit();
    }
}
