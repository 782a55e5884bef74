/*
 * Drives the ad manager against a simulated ad network and checks which callbacks run, in what
 * order and on which thread. Tests that need a network call BootWithNetwork first, which puts the
 * simulated one behind the overlay of the booted game. The callbacks leave words in _heard, and
 * the asserts compare that list. The network answers off the frame thread, so waits go through
 * StepUntil, which keeps frames running while real time passes. The game-over test needs no
 * network: it replaces the popup's interstitial delegate and counts the calls.
 */
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Services;

public class AdsManagerTests : RunTest
{
    /// <summary>
    /// Words left by the callbacks, in call order. xUnit makes a new instance for each test case,
    /// so the list starts empty; a test with two halves clears it in between.
    /// </summary>
    private readonly List<string> _heard = [];

    private AdsManager Ads => Manager.Instance!.Ads;

    /// <summary>
    /// Read through the current network each time, so it stays right after BootWithNetwork has
    /// replaced that network.
    /// </summary>
    private AdOverlay Overlay => (AdOverlay)Ads.Network.Screen!;

    /// <summary>
    /// Only a rewarded video that ends as Completed pays, so that row alone expects "reward,close".
    /// An interstitial has no reward to give, and its Completed row expects just "close".
    /// </summary>
    [Theory]
    [InlineData(AdsManager.REWARDED_VIDEO, AdShowCompletionState.Completed, "reward,close")]
    [InlineData(AdsManager.REWARDED_VIDEO, AdShowCompletionState.Skipped, "close")]
    [InlineData(AdsManager.REWARDED_VIDEO, AdShowCompletionState.Unknown, "close")]
    [InlineData(AdsManager.INTERSTITIAL_VIDEO, AdShowCompletionState.Completed, "close")]
    [InlineData(AdsManager.INTERSTITIAL_VIDEO, AdShowCompletionState.Skipped, "close")]
    public void The_reward_comes_before_the_close_and_each_runs_once_only_on_the_frame_thread(string placement, AdShowCompletionState state, string expected)
    {
        // A long video: on a busy machine the frames stepped while waiting must not play it out before the test ends it.
        BootWithNetwork(noFillRate: 0, videoSeconds: 100_000);
        // The test's own thread steps the frames, so its id is the one the callbacks must run on.
        var frameThread = Environment.CurrentManagedThreadId;
        Action reward = () => Hear("reward", frameThread);
        Action close = () => Hear("close", frameThread);
        if (placement == AdsManager.REWARDED_VIDEO)
        {
            Ads.ShowRewardedVideoAd(reward, close);
        }
        else
        {
            Ads.ShowInterstitialAd(close);
        }
        Assert.True(StepUntil(() => Overlay.Video is not null), "the video never started");
        // Polled like the start of the video, so the mute may land on a later frame than the video
        // itself.
        Assert.True(StepUntil(() => Manager.Instance!.Audio.Source(Enum.AudioSource.BGM).Volume == 0f), "the sound was not muted for the video");

        // The network reports the end from its own thread; nothing may happen before a frame runs the reactions.
        Assert.True(Overlay.Video!.End(state));
        // No frame is stepped during this pause, so a callback run straight from the network's
        // thread would already be in _heard.
        Thread.Sleep(100);
        Assert.Empty(_heard);

        // Either outcome ends the wait: a callback, or the no-fill message for Unknown. The five
        // frames after it give an unwanted second call time to show.
        StepUntil(() => _heard.Count > 0 || PopupBase.PopupStack.Count > 0);
        Host.Step(5);
        if (state == AdShowCompletionState.Unknown)
        {
            // An Unknown end is handled like a missing video: the close is held back until the
            // player dismisses the message.
            Assert.Empty(_heard);
            Assert.Equal("Popup/Ads/NoFill", TopInfoTerm());
            ((PopupInfo)PopupBase.PopupStack.Peek()).CloseButton!.Press();
            Host.Step(60);
        }

        Assert.Equal(expected, string.Join(",", _heard));
        Assert.False(Manager.Instance!.FrontLoading!.ActiveSelf);
        Assert.Equal(DataSelf.Instance!.Device.BGM, Manager.Instance!.Audio.Source(Enum.AudioSource.BGM).Volume);
        // A second End must be refused. The video may also be gone by now, which gives null and
        // counts as refused too.
        Assert.False(Overlay.Video?.End(AdShowCompletionState.Completed) ?? false);
    }

    [Fact]
    public void A_video_played_out_on_the_overlay_counts_as_completed_and_an_interstitial_may_be_skipped_after_its_wait()
    {
        // The default video lasts 2 seconds, short enough to play out by itself while StepUntil
        // runs frames.
        BootWithNetwork(noFillRate: 0);
        Ads.ShowRewardedVideoAd(() => _heard.Add("reward"), () => _heard.Add("close"));
        Assert.True(StepUntil(() => Overlay.Video is not null));
        Assert.False(Overlay.CanSkip, "a rewarded video cannot be skipped");
        Assert.True(StepUntil(() => _heard.Count == 2));
        Assert.Equal("reward,close", string.Join(",", _heard));
        Assert.False(Overlay.SceneObject.ActiveSelf);

        _heard.Clear();
        Ads.ShowInterstitialAd(() => _heard.Add("close"));
        Assert.True(StepUntil(() => Overlay.Video is not null));
        // Too early, so the call is ignored and the video stays. The 1.1 seconds stepped next pass
        // the SkipAfterSeconds of 1 set in BootWithNetwork.
        Overlay.Skip();
        Assert.NotNull(Overlay.Video);
        Host.StepSeconds(1.1f);
        Assert.True(Overlay.CanSkip);
        Overlay.Skip();
        Assert.True(StepUntil(() => _heard.Count == 1));
        Assert.Equal("close", _heard[0]);
    }

    [Fact]
    public void Without_a_video_the_rewarded_close_waits_for_the_no_fill_message_and_the_interstitial_closes_at_once()
    {
        // A no-fill rate of 1 leaves each request without a video, so the outcome does not hang on
        // chance.
        BootWithNetwork(noFillRate: 1);
        Ads.ShowRewardedVideoAd(() => _heard.Add("reward"), () => _heard.Add("close"));
        Assert.True(StepUntil(() => PopupBase.PopupStack.Count > 0));
        Assert.Equal("Popup/Ads/NoFill", TopInfoTerm());
        Assert.False(Manager.Instance!.FrontLoading!.ActiveSelf);
        Assert.Empty(_heard);
        ((PopupInfo)PopupBase.PopupStack.Peek()).CloseButton!.Press();
        Assert.True(StepUntil(() => _heard.Count > 0));
        // The extra frames would bring out a late reward or a second close.
        Host.Step(60);
        Assert.Equal("close", string.Join(",", _heard));

        _heard.Clear();
        Ads.ShowInterstitialAd(() => _heard.Add("close"));
        Assert.True(StepUntil(() => _heard.Count > 0));
        Assert.Empty(PopupBase.PopupStack);
        Assert.False(Manager.Instance!.FrontLoading!.ActiveSelf);
    }

    [Fact]
    public void Consent_goes_to_the_network_under_both_categories_and_an_empty_game_id_turns_ads_off()
    {
        BootWithNetwork(noFillRate: 0);
        Manager.Instance!.Login.SetConsent(false);
        Assert.Equal("False", Ads.Network.MetaData("gdpr")!.Values["consent"]);
        Assert.Equal("False", Ads.Network.MetaData("privacy")!.Values["consent"]);
        Ads.SetConsent(true);
        Assert.Equal("True", Ads.Network.MetaData("privacy")!.Values["consent"]);

        // A fresh network holds no metadata from the calls above, so a null here shows that
        // SetConsent passed nothing on.
        var off = new SimulatedAdNetwork(new AdNetworkSettings { GameId = "" });
        Ads.Network = off;
        Ads.Initialize();
        Ads.SetConsent(true);
        Assert.False(off.IsInitialized);
        Assert.Null(off.MetaData("gdpr"));
    }

    [Fact]
    public void Every_third_game_over_shows_an_interstitial_and_its_close_starts_the_count_again()
    {
        Boot();
        var popup = Screen.PopupGameOver;
        var shownAt = new List<int>();
        Action? pendingClose = null;
        // Keeps the close callback instead of showing an ad, so the loop can see that one was
        // asked for and close it by hand.
        popup.ShowInterstitial = close => pendingClose = close;
        for (var gameOver = 1; gameOver <= 7; gameOver++)
        {
            pendingClose = null;
            popup.ShowGameOver();
            // Game overs 1 and 2 leave pendingClose null and 3 sets it. Its close puts the counter
            // back to the full count, so the next one comes at 6 and 7 shows none.
            if (pendingClose is { } close)
            {
                shownAt.Add(gameOver);
                close();
                Assert.Equal(Const.INTERSTITIAL_ADS_COUNT, DataStatic.Instance!.InterstitialAdsCount);
            }
        }
        Assert.Equal([3, 6], shownAt);
    }

    /// <summary>
    /// Boot comes first because it creates the manager and the overlay. The overlay is taken from
    /// the old network before that is replaced, then handed to the new one, which has to be in
    /// place when Initialize runs. The final sync gives the sources their stored volume, the level
    /// the mute and restore checks start from.
    /// </summary>
    private void BootWithNetwork(double noFillRate, float videoSeconds = 2)
    {
        Boot();
        var screen = Ads.Network.Screen;
        Ads.Network = new SimulatedAdNetwork(new AdNetworkSettings { LoadTime = TimeSpan.FromMilliseconds(20), NoFillRate = noFillRate, VideoSeconds = videoSeconds, SkipAfterSeconds = 1 })
        {
            Screen = screen,
        };
        Ads.Initialize();
        Manager.Instance!.Audio.SyncVolume();
    }

    private void Hear(string what, int frameThread)
    {
        // Checked before the word is added: a call from a wrong thread records nothing, so the
        // final comparison fails even if this exception is lost on that thread.
        Assert.Equal(frameThread, Environment.CurrentManagedThreadId);
        _heard.Add(what);
    }

    /// <summary>
    /// Gives null when the top popup is of another kind or has no text, so the caller's comparison
    /// fails plainly instead of a cast.
    /// </summary>
    private static string? TopInfoTerm() =>
        PopupBase.PopupStack.Peek() is PopupInfo { InfoText: { } text } ? LocalizedText.Of(text).Term : null;

    /// <summary>Steps frames with a short real pause, for answers that come from other threads.</summary>
    private bool StepUntil(Func<bool> condition, int seconds = 60)
    {
        // The limit is in real time, not frames. The condition is tested first, so one that
        // already holds returns true without stepping a frame.
        var deadline = Environment.TickCount64 + (seconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                return false;
            }
            Host.Step(1);
            Thread.Sleep(1);
        }
        return true;
    }
}
