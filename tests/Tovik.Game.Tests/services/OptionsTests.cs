/*
 * Exercises the options panel: volume, button links, the privacy policy page and analytics
 * consent. Tests that need the game boot it and open the panel with Screen.ShowOption, then work
 * on it through Options. Results are checked both on the live objects and in the table loaded back
 * from PlayerPref, which tells a change in effect from one that is stored. Linked follows the
 * directional links between buttons, and LastLine measures the policy text for the scrolling test.
 */
using Tovik.Engine;
using Tovik.Engine.UI;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Services;

public class OptionsTests : RunTest
{
    /// <summary>
    /// Looks the panel up by its key on each read, so it can be used only after Boot.
    /// </summary>
    private OptionUI Options => (OptionUI)Screen.Panel(GamePanelKeys.Options);

    [Fact]
    public void The_volume_follows_the_slider_at_once_and_is_stored_when_the_page_closes()
    {
        Boot();
        DataSelf.Instance!.Device.BGM = 0.35f;
        Screen.ShowOption(true);
        Assert.Equal(0.35f, Options.VolumeBar.Value);

        Options.VolumeBar.Value = 0.6f;
        Assert.Equal(0.6f, Manager.Instance!.Audio.Source(Enum.AudioSource.BGM).Volume);
        Assert.Equal(0.6f, Manager.Instance!.Audio.Source(Enum.AudioSource.SFX).Volume);
        // LoadTable gives what was stored, not what is in use: the sources already play at 0.6
        // while the saved value is still another one.
        Assert.NotEqual(0.6f, Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.BGM);

        // Together the two steps go far below the bottom of the bar, which must stop at 0 and not
        // turn negative.
        Options.SetVolumeSliderRemote(-0.25f);
        Options.SetVolumeSliderRemote(-1f);
        Assert.Equal(0f, Options.VolumeBar.Value);
        // Moved off 0 again, so the value found after closing can only be the one last set on the
        // bar.
        Options.VolumeBar.Value = 0.6f;
        Screen.ShowOption(false);
        Assert.Equal(0.6f, Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.BGM);
    }

    /// <summary>
    /// With the service, the data settings button is shown and the credit button leads right to it.
    /// Without it that button is hidden, and the link must go to the privacy button, or the
    /// selection would land on something the player can't see.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_data_settings_button_and_its_links_follow_the_games_service(bool services, bool creditLeadsToPrivacy)
    {
        Boot();
        // Set before the panel opens, because the button and its links are expected to be settled
        // as soon as ShowOption returns.
        DataStatic.Instance!.IsPlayServicesAvailable = services;
        Screen.ShowOption(true);

        Assert.Equal(services, Options.DataSetting.SceneObject.ActiveSelf);
        var right = Linked(Options.CreditSelector, Enum.SelectDirection.Right);
        Assert.Same(creditLeadsToPrivacy ? Options.PrivacySelector : Options.DataSetting, right);
        Assert.Same(Options.LoginSelector, Linked(Options.PrivacySelector, Enum.SelectDirection.Up));
    }

    [Fact]
    public void A_failed_policy_request_keeps_the_main_page_with_the_policy_buttons_links_restored()
    {
        Boot();
        Screen.ShowOption(true);

        // Without a server the request is answered with a failure at once.
        Options.SetActivePolicy(true);
        // These frames let the failure be handled; afterwards the panel must no longer count as
        // loading.
        Host.Step(5);

        Assert.False(Options.IsLoading);
        Assert.True(Options.MainContent.ActiveSelf);
        Assert.False(Options.PolicyContent.ActiveSelf);
        // Both neighbours of the privacy button are checked, since a link left changed by the
        // request would send the selection to the wrong place.
        Assert.Same(Options.LoginSelector, Linked(Options.PrivacySelector, Enum.SelectDirection.Up));
        Assert.Same(Options.DataSetting, Linked(Options.PrivacySelector, Enum.SelectDirection.Left));
    }

    /// <summary>
    /// The same input gives both rows. On a computer only the colour changes, from 33ccff to
    /// a9f91c. On a television the colour tag goes and "Link to privacy policy of" becomes "List",
    /// while the link tag itself stays.
    /// </summary>
    [Theory]
    [InlineData(false, "<link=https://policy.example/ads><color=#a9f91c>Link to privacy policy of third party service providers used by the app</color></link>")]
    [InlineData(true, "<link=https://policy.example/ads>List third party service providers used by the app</link>")]
    public void The_policy_text_keeps_its_links_coloured_on_a_computer_and_plain_on_a_television(bool television, string expected)
    {
        var adjusted = Helper.AdjustPrivacyPolicy(
            "<link=https://policy.example/ads><color=#33ccff>Link to privacy policy of third party service providers used by the app</color></link>", television);
        Assert.Equal(expected, adjusted);
    }

    [Fact]
    public void A_click_on_a_policy_link_opens_it_and_a_click_beside_it_opens_nothing()
    {
        Boot();
        Screen.ShowOption(true);
        var text = Options.PolicyUI.Text;
        // Switches the pages by hand, so no policy request is made and the text below stays in
        // place.
        Options.PolicyContent.SetActive(true);
        Options.MainContent.SetActive(false);
        LocalizedText.ShowPlain(text, "<link=https://policy.example/terms><color=#a9f91c>Terms</color></link> and more words after it");
        // The text must be laid out before its lines and segments can be read.
        Host.Step(2);
        var links = Options.PolicyContent.GetComponent<OpenHyperlinks>()!;
        var line = text.Lines[0];
        var segment = line.Segments.First(s => s.Link is not null);
        // A point 5 units into the link and half a line below its top, heights growing upwards,
        // converted from the text's own space to the canvas.
        var onLink = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(line.X + segment.X + 5, line.Top - (text.LineHeight / 2)), text.ToCanvas);
        links.OnPointerClick(new PointerEvent(onLink, onLink, default));
        // 900 units further right lies beyond the link. The list of opened pages is compared
        // whole, so a second opening would fail the test.
        links.OnPointerClick(new PointerEvent(onLink + new System.Numerics.Vector2(900, 0), onLink, default));

        Assert.Equal(["https://policy.example/terms"], Host.Urls.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void Without_consent_no_event_is_kept_and_withdrawing_deletes_the_pending_ones()
    {
        Boot();
        var analytics = (SimulatedAnalytics)Manager.Instance!.Login.Analytics;
        var file = analytics.EventFile!;
        analytics.SetConsent(false);
        // Dropped, not held back: the count of two lines further down would be three if this event
        // came out once consent is given.
        AnalyticsData.Send("RunEnded", "Score", 10);
        Assert.False(File.Exists(file));

        analytics.SetConsent(true);
        AnalyticsData.Send("RunEnded", "Score", 20);
        new AnalyticsData(default).Set("shop", "buy").Send();
        Assert.Equal(2, File.ReadAllLines(file).Length);
        Assert.Contains("\"Score\":20", File.ReadAllText(file), StringComparison.Ordinal);

        Screen.ShowOption(true);
        Options.SetActiveConsent(true);
        // The stored flag is set to match the analytics, so the page opens with consent given and
        // there is something to withdraw.
        DataSelf.Instance!.Device.IsConsentData = true;
        Options.ConsentSetting.Show();
        Assert.True(Options.ConsentSetting.OnButton.SceneObject.ActiveSelf);
        Options.ConsentSetting.ChangeConsent(false);
        Assert.True(File.Exists(file), "nothing changes before the player confirms");
        var question = Assert.IsType<PopupSelection>(PopupBase.PopupStack.Peek());
        // ChangeConsent only asks; this press carries the change out. The file, the analytics, the
        // stored flag and the shown button must then all agree.
        question.ConfirmButton!.Press();
        Host.Step(30);

        Assert.False(File.Exists(file));
        Assert.False(analytics.IsConsent);
        Assert.False(Manager.Instance!.PlayerPref.LoadTable<DeviceData>()!.IsConsentData);
        Assert.True(Options.ConsentSetting.OffButton.SceneObject.ActiveSelf);
        // A later event must not bring the deleted file back.
        AnalyticsData.Send("RunEnded", "Score", 30);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// Each input reaches the scroll area by its own path, so each has to get to the end by itself.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("drag")]
    [InlineData("keys")]
    public void The_policy_scrolls_to_its_last_line(string by)
    {
        Boot();
        Screen.ShowOption(true);
        var text = Options.PolicyUI.Text;
        Options.MainContent.SetActive(false);
        Options.PolicyContent.SetActive(true);
        var lines = Enumerable.Range(1, 150).Select(i => $"Paragraph {i} of the policy, long enough to be read.");
        LocalizedText.ShowPlain(text, string.Join("\n", lines) + "\nThe last line.");
        // 1 is the top of the text and 0 its end, so the scroll starts as far from its goal as it
        // can.
        Options.PolicyUI.ScrollRect.VerticalNormalizedPosition = 1f;
        Host.Step(3);
        var view = Options.PolicyUI.ScrollRect.CanvasRect;
        Assert.True(LastLine(text).Y < view.YMin, "the policy fits already: it proves nothing");

        switch (by)
        {
            case "wheel":
                Host.Scroll(view.Center, -200f);
                Host.Step(2);
                break;
            case "drag":
                // Two long drags up, the second one across the text itself.
                for (var i = 0; i < 12; i++)
                {
                    // Each pass presses 300 units below the centre and lets go 300 above it,
                    // pulling the text up by as much as 600 units.
                    Host.PointerDown(view.Center - new System.Numerics.Vector2(0f, 300f));
                    Host.Step();
                    Host.PointerMove(view.Center + new System.Numerics.Vector2(0f, 300f));
                    Host.Step();
                    Host.PointerUp();
                    Host.Step();
                }

                break;
            default:
                Host.Press(Key.Down);
                // The key is held down for three seconds of stepped time, so scrolling must repeat
                // while it is held and not move once per press.
                Host.StepSeconds(3f, Frame);
                Host.Release(Key.Down);
                Host.Step(2);
                break;
        }

        var last = LastLine(text);
        // Head and foot must both lie inside the view, so a last line cut in half does not pass.
        Assert.InRange(last.Y, view.YMin, view.YMax);
        Assert.InRange(last.X, view.YMin, view.YMax);
        Assert.Equal(0f, Options.PolicyUI.ScrollRect.VerticalNormalizedPosition, 3);
    }

    // The canvas heights of the last line's foot (X) and head (Y).
    private static System.Numerics.Vector2 LastLine(Text text)
    {
        // Both heights go through ToCanvas, because the view they are compared with is given in
        // canvas units.
        var line = text.Lines[^1];
        var head = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(line.X, line.Top), text.ToCanvas).Y;
        var foot = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(line.X, line.Top - text.LineHeight), text.ToCanvas).Y;
        return new System.Numerics.Vector2(foot, head);
    }

    /// <summary>
    /// First throws when the button has no entry for the direction; a null result means the entry
    /// exists but leads nowhere.
    /// </summary>
    private static MenuSelector? Linked(MenuSelector selector, Enum.SelectDirection direction) =>
        selector.Link.First(l => l.Direction == direction).Selector;
}
