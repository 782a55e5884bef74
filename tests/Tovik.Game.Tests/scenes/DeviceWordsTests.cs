/*
 * Boots the game once per device and language pair, then walks from the menu through the
 * how-to-play pages into the guided tour. After each move it lets some frames pass and adds the
 * texts drawn at that moment to one list. Nothing is judged on the way: at the end the list is
 * matched against one pattern of words the device must not show and one of words it must show at
 * least once.
 */
using System.Text.RegularExpressions;
using Tovik.Engine;
using Tovik.Engine.UI;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.SceneContent;

/// <summary>
/// The words a newcomer reads fit the device: a computer is clicked and keyed, never tapped; a television
/// is driven by its remote, never clicked. Read on the menu, every how-to-play page and every tour step.
/// </summary>
public sealed partial class DeviceWordsTests : RunTest
{
    [Theory]
    [InlineData(false, "en")]
    [InlineData(false, "es")]
    [InlineData(true, "en")]
    [InlineData(true, "es")]
    public void The_menu_the_pages_and_the_tour_name_the_devices_own_controls(bool television, string language)
    {
        GameBootstrap.Register(new Settings(
        [
            new(Helper.TelevisionSetting, television ? "true" : "false"),
            new(GameLanguage.Setting, language),
        ]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        var tutorial = (TutorialPanel)screen.Panel(GamePanelKeys.Tutorial);
        Assert.True(Host.RunUntil(() => tutorial.TutorialUI.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);

        var read = new List<string>();
        for (var page = 0; page < TutorialUiBuilder.Pages.Length; page++)
        {
            tutorial.TutorialUI.SetIndex(page);
            Host.StepSeconds(0.6f, Frame);
            read.AddRange(Shown());
        }

        tutorial.StartTour();
        var tour = Manager.Instance!.Tutorial;
        Assert.True(Host.RunUntil(() => tour.Box is { IsPopupActive: true }, 120, Frame));
        // The limit of 20 steps ends the loop even if the tour keeps running, so a stuck tour
        // cannot hang the test.
        for (var steps = 0; steps < 20 && tutorial.Tour!.IsRunning; steps++)
        {
            // The typing is finished first so that the box holds its whole sentence when it is
            // read.
            tour.Box!.Typing!.Finish();
            Host.Step(2);
            read.AddRange(Shown());
            tutorial.Tour.PerformWaitedAction();
            tour.CheckNextStep();
            Host.StepSeconds(0.4f, Frame);
        }

        Host.StepSeconds(0.5f, Frame);
        read.AddRange(Shown());

        // A click word is wrong on a television but required on a computer, so both patterns are
        // picked by device. The second assertion also guards the first, which would pass on an
        // empty list.
        var wrong = television ? PointerWords() : TouchWords();
        Assert.DoesNotContain(read.Distinct(), text => wrong.IsMatch(text));
        var own = television ? RemoteWords() : ClickWords();
        Assert.Contains(read, text => own.IsMatch(text));
    }

    private static IEnumerable<string> Shown() =>
        SceneObject.FindAll<Text>().Where(t => t.IsDrawn && t.Content.Length > 0).Select(t => t.Content);

    [GeneratedRegex(@"\b(tap|taps|toca|toque)\b", RegexOptions.IgnoreCase)]
    private static partial Regex TouchWords();

    /// <summary>
    /// The word boundaries make these whole-word matches: "clic" is found in "haz clic", but not in
    /// "clics".
    /// </summary>
    [GeneratedRegex(@"\b(click|clic|tap|toca|pointer|mouse|ratón)\b", RegexOptions.IgnoreCase)]
    private static partial Regex PointerWords();

    [GeneratedRegex(@"\b(click|clic)\b", RegexOptions.IgnoreCase)]
    private static partial Regex ClickWords();

    [GeneratedRegex(@"\b(remote|mando)\b", RegexOptions.IgnoreCase)]
    private static partial Regex RemoteWords();
}
