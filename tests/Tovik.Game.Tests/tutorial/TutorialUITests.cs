/*
 * Runs the first-start tutorial in a booted headless game: the pages a new player gets, the offer
 * of a tour after them, and the tour over the menu. Tests boot through BootNewPlayer, or through
 * GameBootstrap with the television setting, then drive the game with keys or direct calls and let
 * frames pass before asserting. Tutorial and Pages resolve through Current, so the television test
 * must set _tvScreen before it uses them. Signing in puts _http in the server's place, which shows
 * what is sent and when.
 */
using Newtonsoft.Json.Linq;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;
using Tovik.Tests.Gameplay;
using Tovik.Tests.Server;

namespace Tovik.Tests.Tutorial;

public class TutorialUITests : RunTest
{
    private const string Email = "new.player@example.com";

    private readonly ScriptedHttp _http = new();

    /// <summary>
    /// Null unless a test boots the game itself; Current then falls back to the Screen of the base
    /// class.
    /// </summary>
    private GameScreen? _tvScreen;

    private GameScreen Current => _tvScreen ?? Screen;

    private TutorialPanel Tutorial => (TutorialPanel)Current.Panel(GamePanelKeys.Tutorial);

    private TutorialUI Pages => Tutorial.TutorialUI;

    [Fact]
    public void A_new_player_sees_the_pages_once_and_the_first_close_marks_the_tutorial_done_stores_it_then_tells_the_server()
    {
        BootNewPlayer();
        // Signing in has to come before the close, because the close is what sends the request to
        // be recorded.
        SignIn();
        Assert.True(Host.RunUntil(() => Pages.show, 600, Frame));
        Assert.Same(Pages, PopupBase.PopupStack.Peek());

        // A new player cannot leave by the back key.
        Host.Tap(Key.Back);
        Host.Step(2);
        Assert.True(Pages.show);

        // The store is read here and again at the moment of sending. Different content at that
        // moment proves the status was on disk before the server was told.
        var storedBefore = StoreFile();
        string? storedWhenSent = null;
        _http.OnSend = () => storedWhenSent = StoreFile();
        // The answer is queued before the click because the transfer runs on another thread and
        // may ask for it at once.
        _http.AnswerGame(0);
        Pages.TriggerClose.OnClick.Invoke();

        Assert.False(Pages.show);
        Assert.True(DataSelf.Instance!.User.HasDoneTutorial);
        Assert.Equal((int)Enum.TutorialStatus.Done, Manager.Instance!.PlayerPref.LoadTable<UserData>()!.TutorialStatus);
        Assert.True(Until(() => _http.Requests.Count == 1));
        Assert.NotEqual(storedBefore, storedWhenSent);
        var sent = _http.Connection(0);
        Assert.Equal("user.set_user_profile", (string?)sent["req_type"]);
        // Comparing the exact text also proves that no other profile field travels with the
        // status.
        Assert.Equal("""{"TutorialStatus":1}""", sent["data"]!.ToString(Newtonsoft.Json.Formatting.None));

        // The tour is offered once; no thanks leaves the menu to the player.
        Host.StepSeconds(0.5f, Frame);
        Assert.True(Tutorial.IsBusy);
        Tutorial.TourQuestion!.RejectButton!.OnClick.Invoke();
        Assert.False(Tutorial.IsBusy);

        // Loading finishing again (the next start) shows nothing; opening and closing the pages again sends nothing.
        Host.StepSeconds(0.5f, Frame);
        Screen.SetFinishLoading();
        Assert.False(Pages.show);
        // The tutorial is now done, so the back key pressed below closes the pages that it could
        // not close earlier.
        Screen.ShowTutorial(true);
        Host.StepSeconds(0.5f, Frame);
        Host.Tap(Key.Back);
        Host.Step(2);
        Assert.False(Pages.show);
        Host.StepSeconds(0.5f, Frame);
        Assert.Single(_http.Requests);
    }

    [Fact]
    public void A_new_players_pages_show_over_the_dimmed_menu_which_is_still_there_when_they_close()
    {
        BootNewPlayer();
        Assert.True(Host.RunUntil(() => Pages.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);

        Assert.True(SeeThrough(Pages), "the pages' backdrop hides what is behind it");
        Assert.Contains(SceneObject.FindAll<Graphic>(), g => g.IsDrawn && g.Transform.IsChildOf(Screen.MainMenu.Transform) && g.SceneObject.Name == "Sky");
        Assert.Contains(SceneObject.FindAll<Graphic>(), g => g.IsDrawn && g.SceneObject.Name == "Play");

        Tutorial.Skip();
        Host.StepSeconds(0.5f, Frame);
        Assert.True(Screen.MainMenu.ActiveInHierarchy);
        // The alpha is checked besides the active flag, since an active menu under a faded group
        // would still be invisible.
        Assert.Equal(1f, Screen.MainMenu.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>The popup's dimming lets the screen behind it show through.</summary>
    internal static bool SeeThrough(PopupBase popup) =>
        popup.Overlay?.GetComponent<Image>() is { } dim && dim.IsDrawn && dim.Color.A is > 0f and < 0.95f;

    [Fact]
    public void On_a_television_the_pages_show_their_remote_variants_and_the_keys_turn_them()
    {
        // The television flag is read from the settings given at registration, so this test
        // registers and starts the game itself instead of calling BootNewPlayer.
        GameBootstrap.Register(new Settings([new(Helper.TelevisionSetting, "true")]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        // Tutorial and Pages look through this field from here on, including the wait on the next
        // line.
        _tvScreen = (GameScreen)ScreenBase.GetInstance()!;
        Assert.True(Host.RunUntil(() => Pages.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);
        Assert.All(Pages.AndroidTvItems, part => Assert.True(part.ActiveSelf));
        Assert.All(Pages.Mobileitems, part => Assert.False(part.ActiveSelf));
        Assert.Equal(0, Pages.Index);

        Host.Tap(Key.Right);
        Host.Step(2);
        Host.Tap(Key.Right);
        Host.Step(2);
        Assert.Equal(2, Pages.Index);
        Assert.Equal(2, Pages.Carousel.Index);
        // The trigger moves with the page: the current page's is enabled while the page just left
        // has its own switched off.
        Assert.True(Pages.Items[2].Trigger.Enabled);
        Assert.False(Pages.Items[1].Trigger.Enabled);

        Host.Tap(Key.Left);
        Host.Step(2);
        Assert.Equal(1, Pages.Index);

        Host.Tap(Key.Confirm);
        Host.Step(2);
        Assert.Equal(2, Pages.Index);
        Assert.True(Pages.show);

        // Confirm walks on to the last page and closes the pages there.
        for (var i = 2; i < TutorialUiBuilder.Pages.Length; i++)
        {
            // The pages stand at index 2, so the loop presses Length - 2 times: all but the last
            // press turn a page and the last one closes. With five pages that is 3, 4, closed.
            Host.Tap(Key.Confirm);
            Host.Step(2);
        }

        Assert.False(Pages.show);
        Assert.True(DataSelf.Instance!.User.HasDoneTutorial);
    }

    [Fact]
    public void Turning_two_pages_at_once_slides_the_old_page_out_left_and_the_new_one_in_from_the_right()
    {
        BootNewPlayer();
        Assert.True(Host.RunUntil(() => Pages.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);
        // Page 1 is jumped over, so the directions come from comparing the old and new index, not
        // from neighbouring pages: 0 to 2 moves left.
        Pages.SetIndex(2);
        Assert.True(Pages.Items[0].RectRoll.Animator!.CurrentState == "ExitToLeft");
        Assert.True(Pages.Items[2].RectRoll.Animator!.CurrentState == "EnterFromRight");

        // Going from 2 back to 1 lowers the index, so both directions are mirrored.
        Pages.SetIndex(1);
        Assert.True(Pages.Items[2].RectRoll.Animator!.CurrentState == "ExitToRight");
        Assert.True(Pages.Items[1].RectRoll.Animator!.CurrentState == "EnterFromLeft");
    }

    [Fact]
    public void The_tour_walks_the_menu_lifting_play_and_ends_back_on_a_free_menu_by_keys_alone()
    {
        BootNewPlayer();
        Host.StepSeconds(0.5f, Frame);
        Tutorial.StartTour();
        // StartTour does not have to reach the first step at once, so frames run until the tour
        // stands on 1001.
        Assert.True(Host.RunUntil(() => Manager.Instance!.Tutorial.CurrentStep == 1001, 120, Frame));
        var tour = Manager.Instance!.Tutorial;
        var play = SceneObject.FindAll<TutorialHighlight>().Single(h => h.Steps.Contains(1002));

        Confirm();
        Assert.Equal(1002, tour.CurrentStep);
        // An arrow selector points two frames after its step arrives, so fewer frames would find
        // the element lifted but the arrow still hidden.
        Host.Step(3);
        Assert.True(play.IsLifted);
        Assert.True(tour.Arrow!.SceneObject.ActiveSelf);

        // Every step to the end; the waited-for step of a missing element is passed over.
        while (tour.CurrentStep < 4001)
        {
            // One pass may have to wait on a step whose element is absent; the loop only looks at
            // the step number, and reaching 4001 leaves the tour no longer running.
            Confirm();
        }

        Assert.False(play.IsLifted);
        Assert.False(Tutorial.Tour!.IsRunning);
        Assert.Empty(PopupBase.PopupStack);
        Host.StepSeconds(0.5f, Frame);
        Assert.Equal(Screen.Panel(GamePanelKeys.Menu), Screen.TopPanel());

        // Nothing of the tour stays on screen: not on the menu, not during the run after it.
        Assert.Empty(DrawnOnTourCanvas());
        // The canvas is checked again in a run, because something hidden along with the menu could
        // show up once the screen changes.
        StartRun();
        Assert.Empty(DrawnOnTourCanvas());
    }

    [Fact]
    public void Play_clicked_while_the_tour_lifts_it_starts_the_run_and_ends_the_tour_with_nothing_of_it_left()
    {
        BootNewPlayer();
        Host.StepSeconds(0.5f, Frame);
        Tutorial.StartTour();
        Assert.True(Host.RunUntil(() => Manager.Instance!.Tutorial.CurrentStep == 1001, 120, Frame));
        Confirm();
        Host.Step(3);
        var play = SceneObject.FindAll<TutorialHighlight>().Single(h => h.Steps.Contains(1002));
        Assert.True(play.IsLifted);

        // Invoking the button skips the tour's own keys and clicks, so the start of the run alone
        // has to end the tour and send the button home.
        play.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Host.RunUntil(() => Screen.IsInRun, 120, Frame));
        Host.StepSeconds(0.5f, Frame);

        Assert.False(Tutorial.Tour!.IsRunning);
        Assert.Empty(DrawnOnTourCanvas());
        Assert.False(play.IsLifted);
    }

    [Fact]
    public void Play_pressed_right_after_the_pages_close_starts_a_run_with_the_menu_gone()
    {
        BootNewPlayer();
        Assert.True(Host.RunUntil(() => Pages.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);
        Tutorial.Skip();
        // A single frame separates the close from the start, so the run begins while what follows
        // the close is still to come. Three seconds later none of it may have brought the menu
        // back.
        Host.Step();
        Screen.StartGame();
        Host.StepSeconds(3, Frame);

        Assert.True(Screen.IsInRun);
        Assert.False(Screen.MainMenu.ActiveInHierarchy);
        Assert.True(Screen.WaveSettings.GetWaveNow() >= 1);
    }

    [Fact]
    public void The_automatic_player_closes_the_pages_declines_the_tour_and_plays()
    {
        BootNewPlayer();
        Autoplay();
        // Eight seconds have to cover closing the pages, declining the tour, starting the run and
        // reaching the first wave.
        Host.StepSeconds(8, Frame);

        Assert.True(DataSelf.Instance!.User.HasDoneTutorial);
        Assert.False(Tutorial.IsBusy);
        Assert.False(Tutorial.Tour!.IsRunning);
        Assert.True(Screen.IsInRun);
        Assert.False(Screen.MainMenu.ActiveInHierarchy);
        Assert.True(Screen.WaveSettings.GetWaveNow() >= 1);
    }

    /// <summary>
    /// Passes the current step as a player would with the confirm key. From 1001 the first press
    /// completes the text, the second moves to 1002, and no third is needed because the step has
    /// changed.
    /// </summary>
    private void Confirm()
    {
        // The first press shows the typing text whole, the second continues.
        Host.StepSeconds(0.4f, Frame);
        Host.Tap(Key.Confirm);
        Host.Step(2);
        // Read after the first press, so the comparison below tells whether the second press moved
        // the tour. If it did not, that press was spent on completing text and one more is due.
        var step = Manager.Instance!.Tutorial.CurrentStep;
        Host.Tap(Key.Confirm);
        Host.Step(2);
        if (Manager.Instance.Tutorial.CurrentStep == step)
        {
            Host.Tap(Key.Confirm);
            Host.Step(2);
        }
    }

    /// <summary>
    /// Gives names instead of a count, so a failing Assert.Empty says which graphics were left.
    /// Only graphics really drawn below the tour's parent count; hidden presenters are allowed to
    /// stay there.
    /// </summary>
    private static List<string> DrawnOnTourCanvas() =>
        SceneObject.FindAll<Graphic>()
            .Where(g => g.IsDrawn && g.Transform.IsChildOf(Manager.Instance!.Tutorial.Parent!))
            .Select(g => g.SceneObject.Name)
            .ToList();

    private void SignIn()
    {
        var request = Manager.Instance!.Request;
        // The scripted handler replaces the transport before the calls below, so requests are
        // recorded and answered in memory.
        request.Http = new HttpMessageInvoker(_http);
        request.ServerBase = new Uri("http://game.test/");
        request.Initialize(Email);
        request.SetServerToken("SESS-test");
    }

    /// <summary>
    /// The pattern also takes in files whose names continue after store.json, so a write that lands
    /// in such a companion file counts as a change too.
    /// </summary>
    private string StoreFile() => string.Concat(Directory.GetFiles(Host.DataDir, "store.json*").Select(File.ReadAllText));

    // The request's transfer runs on the thread pool: a busy machine may take seconds to get to it.
    private bool Until(Func<bool> condition)
    {
        // Real time is measured here, not game time, because the transfer does not advance with
        // the host's frames.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Sleeping gives the pool thread room to work, and the step after it lets the game
            // take up what has arrived.
            Thread.Sleep(5);
            Host.Step();
        }

        // Asked once more, so a condition met by the very last step still counts after the
        // deadline.
        return condition();
    }
}
