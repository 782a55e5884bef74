/*
 * Checks that built-in keys apply until host settings replace them, and that a malformed setting
 * makes registration throw. Configure registers the bootstrap with a single name and value, and
 * the static Secrets and GPGSIds members are read afterwards.
 */
using Tovik.Engine;

namespace Tovik.Tests.Data;

public class SecretsTests : GameTest
{
    private static void Configure(string key, string value) =>
        GameBootstrap.Register(new Settings([new KeyValuePair<string, string?>(key, value)]));

    [Fact]
    public void Shipped_keys_apply_until_the_host_settings_name_others()
    {
        GameBootstrap.Register();
        Assert.Equal("b3e069379cc3828934b67b8ebb38b635", Secrets.GameSecret);
        Assert.Equal("0f9381937b366e71d0116902c448d8d447e30fd741de4c2ec98269d0981ad0c4", Secrets.ServerKeySecret);
        Assert.Equal("TvkPelloriaLdb0001", GPGSIds.leaderboard_highscore);

        Configure("game_secret", "00000000000000000000000000000001");
        Assert.Equal("00000000000000000000000000000001", Secrets.GameSecret);
    }

    /// <summary>
    /// The cases are a key in upper-case hex, one that is too short, one ending in characters that
    /// are not hex, and an id that is too short.
    /// </summary>
    [Theory]
    [InlineData(Secrets.GameSecretName, "B37062EF87502E8F86A762718AE86D61")]
    [InlineData(Secrets.GameSecretName, "b3f1c0d9")]
    [InlineData("SERVER_KEY_SECRET", "0f9k7v7o6i2q2179l3i5g0q4m3t73573a0f6a4b0d6t1q3q9b5v1i5k8m6n0q6un")]
    [InlineData("GPGS_LEADERBOARD_HIGHSCORE", "short")]
    public void A_malformed_setting_stops_the_start_and_only_ids_are_echoed(string name, string value)
    {
        var error = Assert.Throws<SettingException>(() => Configure(name, value));
        Assert.Contains(name, error.Message);
        // The message may repeat the value of a GPGS id but not of a secret; ignoring case also
        // catches a secret echoed in other casing.
        Assert.Equal(name.StartsWith("GPGS", StringComparison.Ordinal), error.Message.Contains(value, StringComparison.OrdinalIgnoreCase));
    }
}
