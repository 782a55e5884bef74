/*
 * Checks the order in which the application shuts down, and which addresses it passes on to the
 * host. Both tests run on the headless host, whose frames are stepped by hand and whose URL opener
 * only records.
 */
namespace Tovik.Engine.Tests.App;

public sealed class ApplicationStateTests : EngineTest
{
    [Fact]
    public void Quitting_raises_the_flag_then_the_quit_hooks_then_destroys_everything()
    {
        var trace = new List<string>();
        var kept = new SceneObject("kept");
        Probe.On(kept, trace);
        kept.MarkPersistent();
        Probe.On(new SceneObject("scene"), trace);
        var flagAtEvent = false;
        Application.Quitting += () => flagAtEvent = Application.IsQuitting;
        Host.Step();
        trace.Clear();

        Application.Quit();
        // Quit only makes a request: the current code runs on, and the flag is raised during the
        // next step.
        Assert.False(Application.IsQuitting);
        Host.Step(5);

        Assert.True(flagAtEvent);
        Assert.True(Runtime.Application.HasQuit);
        // One frame before the request and one that carries it out; the other four steps do
        // nothing.
        Assert.Equal(2, Time.FrameCount);
        // The last frame still updates everything, then scene objects get their hooks and are
        // destroyed before persistent ones.
        Assert.Equal(
            ["kept:Update", "scene:Update", "scene:OnApplicationQuit", "kept:OnApplicationQuit", "scene:OnDisable", "scene:OnDestroy", "kept:OnDisable", "kept:OnDestroy"],
            trace);
        Assert.True(kept.IsDestroyed);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void Only_web_mail_and_store_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, Application.OpenUrl(url));
        // A refused address must also never reach the host's opener, not merely return false.
        Assert.Equal(opened ? 1 : 0, Host.Urls.Opened.Count);
    }
}
