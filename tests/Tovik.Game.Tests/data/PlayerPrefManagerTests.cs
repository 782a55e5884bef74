/*
 * Checks how player tables are saved to and loaded from the encrypted key-value store. NewPlayer
 * first creates the profile whose tables the tests then save, damage or compare. Loading tells a
 * table that was never saved, which gives null, from one that is damaged, which throws
 * StoredTableException and leaves the stored text alone.
 */
using Tovik.Engine;

namespace Tovik.Tests.Data;

public class PlayerPrefManagerTests : GameTest
{
    private static PlayerPrefManager Pref => Manager.Instance!.PlayerPref;

    private DataSelf NewPlayer()
    {
        var self = DataSelf.Instance!;
        Run(self.InitializeAsync());
        self.CreateUser("player@example.org");
        return self;
    }

    [Fact]
    public void A_table_never_saved_loads_as_none()
    {
        Assert.Null(Pref.LoadTable<UserData>());
        Assert.Null(Pref.LoadTable<AchievementData>());
    }

    [Fact]
    public void New_player_tables_are_stored_under_their_keys_and_load_back_equal()
    {
        var self = NewPlayer();
        // Changed after the profile was created, so the comparison below proves that this save was
        // stored and not the earlier one.
        self.User.TovikCoin = 300;
        Pref.SaveTable<UserData>();

        Assert.True(Store.HasKey("User") && Store.HasKey("Device") && Store.HasKey("Achievement"));
        // Pins the size of the stored form: a longer device JSON or a different encryption layout
        // can change it.
        Assert.Equal(256, Store.GetString("Device").Length);
        Assert.Equal(Newtonsoft.Json.JsonConvert.SerializeObject(self.User), Newtonsoft.Json.JsonConvert.SerializeObject(Pref.LoadTable<UserData>()));
        Assert.Equal(SystemLanguage.English, Pref.LoadTable<DeviceData>()!.Language);
        Assert.Equal(1f, Manager.Instance!.Audio.Source(Enum.AudioSource.BGM).Volume);
        Assert.Equal(self.Achievement.AchievementDictionary, Pref.LoadTable<AchievementData>()!.AchievementDictionary);

        // The commit reached the file a fresh store reads.
        var onDisk = KeyValueStore.Open(Path.Combine(Host.DataDir, "store.json"));
        Assert.Equal(Store.GetString("User"), onDisk.GetString("User"));
    }

    [Fact]
    public void Every_save_writes_a_new_value_and_both_load()
    {
        NewPlayer();
        var first = Store.GetString("Device");
        Pref.SaveTable<DeviceData>(false);
        var second = Store.GetString("Device");

        Assert.NotEqual(first, second);
        // Equal data encrypts to different text on each of the two saves, so stored values can be
        // compared only after decryption.
        Assert.Equal(Encryption.Decrypt(first), Encryption.Decrypt(second));
    }

    [Theory]
    [InlineData("not base64!", "not a valid Base-64")]
    [InlineData("AAAAAAAA", "fewer than")]
    [InlineData("last-block", "")]
    [InlineData("array", "JSON of a DeviceData")]
    public void A_bad_stored_value_fails_the_load_naming_the_key_and_stays_stored(string value, string reason)
    {
        NewPlayer();
        // Two of the inline values are markers, since an attribute takes constants and these cases
        // need text built while the test runs.
        value = value switch
        {
            "last-block" => ChangeLastBlock(Store.GetString("Device")),
            "array" => Encryption.Encrypt("[1,2,3]"),
            _ => value,
        };
        Store.SetString("Device", value);

        var error = Assert.Throws<StoredTableException>(Pref.LoadTable<DeviceData>);
        Assert.Equal("Device", error.Key);
        Assert.Contains("'Device'", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.Equal(value, Store.GetString("Device"));
    }

    /// <summary>
    /// Damages the encrypted bytes while keeping the text valid Base64 of the same length. It
    /// changes the second-last character before the padding because the last one may carry unused
    /// bits, and changing those could decode to the same bytes. With 256 characters and one "=",
    /// the index is 255 - 2 = 253.
    /// </summary>
    private static string ChangeLastBlock(string stored)
    {
        // The character before the "=" padding sits in the last cipher block.
        var at = stored.TrimEnd('=').Length - 2;
        var swapped = stored[at] == 'A' ? 'B' : 'A';
        return stored[..at] + swapped + stored[(at + 1)..];
    }
}
