/*
 * Covers the static helpers: hex conversion, the privacy policy text, the television switch,
 * loading one asset per enum value and repeated actions. Settings reach the helper through
 * GameBootstrap.Register, which is also where a bad value is rejected.
 */
using Tovik.Engine;

namespace Tovik.Tests.Core;

public class HelperTests : GameTest
{
    /// <summary>
    /// Holds both parts that get rewritten. A phone changes only the colour value; a television
    /// drops the colour tags and turns "Link to privacy policy of" into "List", while the link tag
    /// stays in both.
    /// </summary>
    private const string Policy =
        "Read <color=#33ccff><link=a>Link to privacy policy of third party service providers used by the app</link></color> now.";

    [Fact]
    public void Hex_reads_either_case_and_writes_upper_case()
    {
        Assert.Equal(new byte[] { 10, 27 }, Helper.FromHexString("0a1B"));
        Assert.Equal("0A1B", Helper.ToHexString([10, 27]));
        // A trailing odd digit is dropped: "ffA" gives the single byte 0xFF.
        Assert.Equal(new byte[] { 0xFF }, Helper.FromHexString("ffA"));
        Assert.Throws<FormatException>(() => Helper.FromHexString("0g"));
    }

    [Fact]
    public void The_policy_keeps_its_links_on_a_phone_and_loses_them_on_a_television()
    {
        Assert.Equal(
            "Read <color=#a9f91c><link=a>Link to privacy policy of third party service providers used by the app</link></color> now.",
            Helper.AdjustPrivacyPolicy(Policy, isAndroidTV: false));

        var television = Helper.AdjustPrivacyPolicy(Policy, isAndroidTV: true);
        Assert.Equal("Read <link=a>List third party service providers used by the app</link> now.", television);
        Assert.Equal(1, Logged(LogLevel.Debug, "Adjusted Privacy Policy:\n" + television));
    }

    /// <summary>
    /// The null row stands for a setting that is absent, which means off, whereas a setting present
    /// with an empty value means on.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    [InlineData("", true)]
    [InlineData("off", false)]
    public void Television_mode_comes_from_the_setting(string? value, bool expected)
    {
        GameBootstrap.Register(Settings(value));

        Assert.Equal(expected, Helper.IsAndroidTv());
    }

    [Fact]
    public void An_unreadable_television_setting_stops_the_start_naming_it()
    {
        // The failure must come from registering, before anything asks IsAndroidTv.
        var error = Assert.Throws<SettingException>(() => GameBootstrap.Register(Settings("maybe")));

        Assert.Contains(Helper.TelevisionSetting, error.Message);
        Assert.Contains("maybe", error.Message);
    }

    [Fact]
    public void One_asset_is_loaded_per_enumeration_value_in_declaration_order()
    {
        // Only Splash gets a key that exists. Game asks for "MissingGame", which logs one error
        // but still keeps its entry in the map, with a null value.
        var map = Run(Helper.BuildDictionaryTypesFromEnumAsync<Enum.Scene, SceneData>(
            scene => scene == Enum.Scene.Splash ? "SceneData" : "Missing" + scene));

        Assert.Equal([Enum.Scene.Splash, Enum.Scene.Game], map.Keys);
        Assert.NotNull(map[Enum.Scene.Splash]);
        Assert.Null(map[Enum.Scene.Game]);
        Assert.Equal(1, Logged(LogLevel.Error, "Operation Failed. Key: MissingGame"));
    }

    [Fact]
    public void LoopActionBatch_runs_the_action_the_given_times()
    {
        var calls = 0;
        Helper.LoopActionBatch(() => calls++, 3);
        // A null action and a count of zero are both accepted and add nothing, so the total stays
        // at 3.
        Helper.LoopActionBatch(null, 3);
        Helper.LoopActionBatch(() => calls++, 0);

        Assert.Equal(3, calls);
    }

    /// <summary>
    /// Null builds settings without any entry, which differs from an entry whose value is empty.
    /// </summary>
    private static Settings Settings(string? television) =>
        new(television == null ? [] : [new KeyValuePair<string, string?>(Helper.TelevisionSetting, television)]);
}
