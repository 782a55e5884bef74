/*
 * Checks the start-up load of the static game data: tables, fonts, icons, counters and the
 * availability of the play services. Each test replaces a setting source or a registered asset
 * first and only then runs InitializeAsync, because the values are read during that call. The
 * failure tests require an error that names the setting or asset at fault.
 */
namespace Tovik.Tests.Data;

public class DataStaticTests : GameTest
{
    /// <summary>
    /// A missing status counts as available, just like "0", while "2" does not.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("0", true)]
    [InlineData("2", false)]
    public void Start_up_loads_tables_fonts_icon_and_counters_and_asks_the_services(string? status, bool available)
    {
        // Other settings get null, so the counters checked below hold without any setting.
        GameSettings.Source = name => name == ServicesAvailability.StatusSettingName ? status : null;
        var data = DataStatic.Instance!;
        Assert.True(Run(data.InitializeAsync()));

        Assert.Equal(7, data.StaticWave.dataArray.Length);
        Assert.True(data.StaticLevel.DesignCount(level.hard) >= 6);
        Assert.Equal(13, data.StaticShop.dataArray.Length);
        Assert.Equal(8, data.StaticAchievement.dataArray.Length);
        // The comparison includes order, so the fonts must be keyed in the order of the enum.
        Assert.Equal(System.Enum.GetValues<Enum.Font>(), data.FontData.Keys);
        Assert.All(data.FontData, f => Assert.Equal("Font_" + f.Key, f.Value!.Key));
        Assert.Equal(128, data.IconSpriteData[Enum.Icon.TovikCoin]!.Width);
        Assert.Equal((5, 2, 3), (data.CheckRateCount, data.AdsPromotionCount, data.InterstitialAdsCount));
        Assert.Equal(available, data.IsPlayServicesAvailable);
    }

    [Fact]
    public void A_status_setting_that_is_not_a_number_fails_the_start()
    {
        GameSettings.Source = name => name == ServicesAvailability.StatusSettingName ? "yes" : null;
        // The exact exception type is required, so a bare parsing error would not pass; the
        // message has to name the setting.
        var error = Assert.Throws<Tovik.Engine.SettingException>(() => Run(DataStatic.Instance!.InitializeAsync()));
        Assert.Contains(ServicesAvailability.StatusSettingName, error.Message);
    }

    [Theory]
    [InlineData("Icon_TovikCoin")]
    [InlineData("StaticShop")]
    public void A_missing_icon_or_a_broken_table_fails_the_start_with_its_key(string key)
    {
        if (key == "StaticShop")
        {
            // The only row has a type and nothing else. It is reported as row 1, so rows are
            // counted from one.
            Tovik.Engine.Assets.Register(key, () => new Tovik.Engine.TextAsset(key, """{"dataArray":[{"shoptype":"Weapon"}]}"""));
            var table = Assert.Throws<StaticTableException>(() => Run(DataStatic.Instance!.InitializeAsync()));
            Assert.Equal((key, 1), (table.Key, table.Row));
            return;
        }

        // The factory returns null to imitate an icon that cannot be found.
        Tovik.Engine.Assets.Register<Tovik.Engine.Picture>(key, () => null!);
        var error = Assert.Throws<InvalidOperationException>(() => Run(DataStatic.Instance!.InitializeAsync()));
        Assert.Contains($"'{key}'", error.Message);
    }
}
