/*
 * Runs the language choice on a host whose system language is Spanish, so a result of English can
 * only come from a setting or a stored table. The main test follows a start in order: register the
 * settings, initialize, create the user, then load the stored device table. The other two check
 * how the setting's text is read and refused.
 */
using Tovik.Engine;
using Tovik.Engine.Hosting;

namespace Tovik.Tests.Data;

/// <summary>On a system set to Spanish: the setting wins, else a stored device table, else the system.</summary>
public class LanguageChoiceTests() : GameTest(new HeadlessOptions { AssetsDir = AssetsDir, SystemLanguage = "es" })
{
    // The third row shows the two stages: the system's Spanish at start, then English once the
    // stored table is loaded. A stored Unknown counts as no choice and leaves Spanish.
    [Theory]
    [InlineData(null, null, "Spanish", "Spanish")]
    [InlineData("en", null, "English", "English")]
    [InlineData(null, SystemLanguage.English, "Spanish", "English")]
    [InlineData("ES", SystemLanguage.English, "Spanish", "Spanish")]
    [InlineData(null, SystemLanguage.Unknown, "Spanish", "Spanish")]
    public void The_language_comes_from_the_setting_then_the_device_table_then_the_system(string? setting, SystemLanguage? stored, string atStart, string afterLogin)
    {
        // The settings must be registered before InitializeAsync, which already picks the
        // language.
        GameBootstrap.Register(new Settings(setting is null ? [] : [new(GameLanguage.Setting, setting)]));
        var self = DataSelf.Instance!;
        Assert.True(Run(self.InitializeAsync()));
        Assert.Equal(atStart, self.Localization.CurrentLanguage);

        self.CreateUser("player@example.org");
        // A new device keeps the system's language for later starts, whatever this start was asked to show.
        Assert.Equal(SystemLanguage.Spanish, Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.Language);
        // Only rows with a stored language change the table, save it and load it again; the others
        // keep the language from the start.
        if (stored is { } language)
        {
            self.Device.Language = language;
            Manager.Instance.PlayerPref.SaveTable<DeviceData>();
            self.LoadDataFromDevice();
        }

        Assert.Equal(afterLogin, self.Localization.CurrentLanguage);
    }

    // Codes and full names are both accepted, spaces around them are ignored, and an empty value
    // counts as not set.
    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData(" Spanish ", SystemLanguage.Spanish)]
    [InlineData("", null)]
    public void The_setting_takes_a_code_or_a_name(string value, SystemLanguage? expected) =>
        Assert.Equal(expected, GameLanguage.Requested(new Settings([new(GameLanguage.Setting, value)])));

    [Fact]
    public void A_language_the_game_does_not_speak_stops_the_start_with_the_setting_named()
    {
        // The second argument turns a key into the wording used in messages, so the error names
        // the option as the player would type it.
        var error = Assert.Throws<SettingException>(() => GameLanguage.Requested(new Settings([new(GameLanguage.Setting, "fr")], key => $"The option --{key.ToLowerInvariant()}")));

        Assert.Equal("The option --language is 'fr', which is not one of en, es.", error.Message);
    }
}
