/*
 * Pins the JSON and the starting values of the player tables, without booting a game. Stored
 * profiles depend on these names, their order and the numeric enum values, so a failure here can
 * mean that data already saved would be read differently.
 */
using Newtonsoft.Json;

namespace Tovik.Tests.Data;

public class PlayerRecordTests
{
    [Fact]
    public void Default_device_table_is_the_stored_99_byte_json()
    {
        var device = new DeviceData();
        device.SetDefault();

        // Compared as exact text, so field order, the "1.0" form of floats and the written nulls
        // all count.
        Assert.Equal(
            """{"BGM":1.0,"SFX":1.0,"Language":10,"ServerToken":"","IsConsentData":null,"IsShowAdsPromotion":null}""",
            JsonConvert.SerializeObject(device));
    }

    [Fact]
    public void New_profile_owns_and_equips_exactly_the_starter_items()
    {
        var user = new UserData("player@example.org");

        // The comparison is by sequence, so the shop must be filled in ascending enum order with
        // no id left out.
        Assert.Equal(System.Enum.GetValues<ShopId>(), user.ShopDictionary.Keys);
        Assert.All(user.ShopDictionary, e => Assert.Equal(e.Key, e.Value.ShopId));
        Assert.Equal([ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1], user.ShopDictionary.Values.Where(s => s.IsPurchased).Select(s => s.ShopId));
        // In a new profile the equipped items are named by the three Current fields alone; IsUsed
        // is false even for the starters.
        Assert.DoesNotContain(user.ShopDictionary.Values, s => s.IsUsed);
        Assert.Equal((ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), (user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair));
        Assert.Equal((0, 0L, 0L, 0L, 0L, false), (user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb, user.LastPlaySeconds, user.HasDoneTutorial));
    }

    [Fact]
    public void Profile_json_lists_fields_in_order_then_the_tutorial_flag_and_reads_back()
    {
        var user = new UserData("player@example.org") { TovikCoin = 250, HighScore = 4100 };
        // One call shows up twice in the JSON: TutorialStatus becomes 1 and the closing
        // HasDoneTutorial becomes true.
        user.FinishTutorial();
        var json = JsonConvert.SerializeObject(user);

        Assert.StartsWith(
            """{"UserId":"player@example.org","TutorialStatus":1,"IsAlreadyRate":false,"LastPlaySeconds":0,"TovikCoin":250,"HighScore":4100,"TotalSkeet":0,"TotalBomb":0,"CurrentWeapon":0,"CurrentCharacter":5,"CurrentCrosshair":8,"ShopDictionary":{"Weapon1":{"ShopId":0,"IsPurchased":true,"IsUsed":false},"Weapon2":{"ShopId":1,"IsPurchased":false,"IsUsed":false},""",
            json);
        Assert.EndsWith(""","Crosshair5":{"ShopId":12,"IsPurchased":false,"IsUsed":false}},"HasDoneTutorial":true}""", json);

        var read = JsonConvert.DeserializeObject<UserData>(json)!;
        // Writing the read profile again must give the same text, which would catch a field or
        // shop entry that is lost or doubled on reading.
        Assert.Equal(json, JsonConvert.SerializeObject(read));
        Assert.True(read.HasDoneTutorial);
    }

    [Fact]
    public void Records_read_missing_members_as_empty_and_ignore_unknown_ones()
    {
        var device = JsonConvert.DeserializeObject<DeviceData>("""{"BGM":0.25,"Language":11,"Extra":[1,2]}""")!;
        // SFX is absent from the JSON and reads as 0, not the 1 that SetDefault gives, so reading
        // alone does not apply the defaults.
        Assert.Equal((0.25f, 0f, SystemLanguage.Spanish, (string?)null, (bool?)null), (device.BGM, device.SFX, device.Language, device.ServerToken, device.IsConsentData));
    }
}
