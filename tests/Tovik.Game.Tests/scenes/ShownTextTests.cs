/*
 * Drives one session from the splash through the menu, tutorial, shop, a run, game over, options
 * and popups, and checks the active texts at each stop. The Spanish column of the term table is
 * turned into patterns, and a text passes when it matches one of them in full, holds no letters,
 * or is the game's name. The stops share one running game, so each screen is closed before the
 * next one opens and their order matters. A smaller test checks the matcher itself with known good
 * and bad texts.
 */
using System.Text.RegularExpressions;
using Tovik.Engine;
using Tovik.Engine.UI;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.SceneContent;

/// <summary>
/// Plays through every screen in Spanish and reads every text a player could see: each must be a
/// Spanish term (its places filled), a number or sign, or the game's name. A word written into a
/// text anywhere but through the terms shows up here as English.
/// </summary>
public sealed partial class ShownTextTests : RunTest
{
    private static readonly string[] _names = ["Pelloria"];

    /// <summary>
    /// Built anew for each test case, since xUnit creates a fresh instance of the class for each
    /// one.
    /// </summary>
    private readonly List<Regex> _spanish = SpanishTerms();

    /// <summary>
    /// The second row starts in English, so it skips the splash check and switches language once
    /// the menu is up. That covers texts already on show as well as those opened later.
    /// </summary>
    [Theory]
    [InlineData(false, "es")]
    [InlineData(true, "en")]
    public void Every_text_on_every_screen_is_Spanish(bool television, string startLanguage)
    {
        // The last setting turns on the developer panel, which the end of the walk needs to open
        // the popups.
        GameBootstrap.Register(new Settings(
        [
            new(Helper.TelevisionSetting, television ? "true" : "false"),
            new(GameLanguage.Setting, startLanguage),
            new(UnitTestPanel.Setting, "true"),
        ]));
        GameBootstrap.Start();
        Assert.True(Host.RunUntil(() => SceneObject.FindAll<SplashScreen>() is [{ IsDone: true }], 600, Frame));
        if (startLanguage == "es")
        {
            AssertShownTextsAreSpanish("splash");
        }

        Assert.True(Host.RunUntil(() => ScreenBase.GetInstance() is GameScreen { IsReady: true }, 3000, Frame));
        var screen = (GameScreen)ScreenBase.GetInstance()!;
        Host.StepSeconds(1, Frame);
        if (startLanguage != "es")
        {
            // Started in English: switching refreshes what is on show and what is shown later.
            DataSelf.Instance!.Localization.Use(SystemLanguage.Spanish);
        }

        AssertShownTextsAreSpanish("menu");

        var tutorial = (TutorialPanel)screen.Panel(GamePanelKeys.Tutorial);
        Assert.True(Host.RunUntil(() => tutorial.TutorialUI.show, 600, Frame));
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("how-to-play pages");
        tutorial.TutorialUI.Close();
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("tour question");
        tutorial.TourQuestion!.ConfirmButton!.OnClick.Invoke();
        Host.StepSeconds(0.5f, Frame);
        // A half-typed sentence would not match its pattern, which spans the whole text, so the
        // typing is finished before the check.
        Manager.Instance!.Tutorial.Box!.Typing!.Finish();
        AssertShownTextsAreSpanish("guided tour");
        tutorial.Tour!.End();
        Host.StepSeconds(0.5f, Frame);

        screen.ShowShop(true);
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("shop");
        screen.ShowShop(false);
        Host.StepSeconds(0.5f, Frame);
        screen.ShowAchievement(true);
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("daily achievements");
        screen.ShowAchievement(false);
        Host.StepSeconds(0.5f, Frame);
        screen.ShowOverMenu(GamePanelKeys.Leaderboard, true);
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("leaderboard that cannot be read");
        screen.ShowOverMenu(GamePanelKeys.Leaderboard, false);
        Host.StepSeconds(0.5f, Frame);

        screen.StartGame();
        Assert.True(Host.RunUntil(() => screen.WaveSettings.GetWaveNow() == 1, 600, Frame));
        Host.StepSeconds(0.5f, Frame);
        Assert.True(screen.WaveSettings.WaveText.IsActiveAndEnabled);
        // The exact text is asserted because the term check lets anything fill a place, so a wrong
        // wave number would pass it.
        Assert.Equal("OLEADA 1", screen.WaveSettings.WaveText.Content);
        AssertShownTextsAreSpanish("run with the wave banner");

        screen.PauseGame(true);
        Host.Step(2);
        AssertShownTextsAreSpanish("pause panel");
        screen.PauseGame(false);

        // A first run beats the best of 0: the popup says so.
        screen.ScoreCountSetting.AddPoint(100);
        screen.StopWave();
        screen.GameOver();
        Host.StepSeconds(2, Frame);
        Assert.True(screen.PopupGameOver.IsPopupActive);
        Assert.True(screen.PopupGameOver.NewBestObject!.ActiveInHierarchy);
        AssertShownTextsAreSpanish("game-over popup with a new best");

        // Set while the popup is still up, so that the menu reached by closing it has a known
        // number to show.
        DataSelf.Instance!.User.HighScore = 4321;
        screen.PopupGameOver.CloseButton!.Press();
        Host.StepSeconds(1.5f, Frame);
        Assert.Contains(SceneObject.FindAll<BestScoreLabel>(), best => best.Text.Content.Contains("4321", StringComparison.Ordinal));
        AssertShownTextsAreSpanish("menu with the best score");

        screen.ShowOption(true);
        Host.Step(2);
        AssertShownTextsAreSpanish("options page");
        // Credits and data settings are pages of this same panel, so each is switched off before
        // the next is read.
        var options = (OptionUI)screen.Panel(GamePanelKeys.Options);
        options.SetActiveCredit(true);
        Host.Step(2);
        AssertShownTextsAreSpanish("credits");
        options.SetActiveCredit(false);
        options.SetActiveConsent(true);
        Host.Step(2);
        AssertShownTextsAreSpanish("data settings");
        options.SetActiveConsent(false);
        screen.ShowOption(false);
        Host.Step(2);

        var tests = screen.UnitTest!.GetComponent<UnitTestPopup>()!;
        // The panel may still be inactive at this point, so the search has to include inactive
        // children.
        var panel = screen.UnitTest.GetComponentInChildren<UnitTestPanel>(includeInactive: true)!;
        panel.Show();
        Host.StepSeconds(0.5f, Frame);
        AssertShownTextsAreSpanish("developer panel");
        panel.Close();
        Host.StepSeconds(0.5f, Frame);

        (string Name, Action Open)[] popups =
        [
            ("information popup", tests.ShowPopupInfo),
            ("question popup", tests.ShowPopupSelection),
            ("reward popup", tests.ShowPopupNotification),
            ("coin conflict popup", tests.ShowPopupConflict),
            ("purchase popup", tests.ShowPopupConfirmBuy),
            ("consent popup", tests.ShowPopupConsent),
        ];
        foreach (var (name, open) in popups)
        {
            open();
            Host.StepSeconds(0.5f, Frame);
            AssertShownTextsAreSpanish(name);
            // Each popup is cleared and given time to go before the next opens, so a text reported
            // under one name does not come from the popup before it.
            PopupBase.HideAllActivePopup();
            Host.StepSeconds(0.5f, Frame);
        }
    }

    [Fact]
    public void The_check_tells_a_literal_from_a_term()
    {
        // These cases go through different rules: the first two must match a term from start to
        // end, "1,250 %" passes because it holds no letters, and the rest match nothing.
        Assert.True(IsSpanish("OLEADA 12"));
        Assert.True(IsSpanish("Pelloria quiere recopilar datos de uso anónimos para mejorar el juego. ¿Estás de acuerdo?"));
        Assert.True(IsSpanish("1,250 %"));
        Assert.False(IsSpanish("WAVE 12"));
        Assert.False(IsSpanish("PAUSED"));
        Assert.False(IsSpanish("Pause/Title"), "a term the table lacks shows as its key");
    }

    /// <summary>
    /// Gathers the offending texts with their scene paths, so one failure names them all along with
    /// the stop at which they were found.
    /// </summary>
    private void AssertShownTextsAreSpanish(string where)
    {
        var english = SceneObject.FindAll<Text>()
            .Where(t => t.IsActiveAndEnabled && !IsSpanish(t.Content))
            .Select(t => $"'{t.Content}' on {PathOf(t.SceneObject)}")
            .ToList();
        Assert.True(english.Count == 0, $"Not from the Spanish terms on the {where}:\n" + string.Join("\n", english));
    }

    /// <summary>
    /// Rich text tags are removed first, so "&lt;b&gt;OLEADA 12&lt;/b&gt;" is judged as "OLEADA
    /// 12". Empty text passes, and the game's name passes only when it is the whole text, not as
    /// part of an untranslated sentence.
    /// </summary>
    private bool IsSpanish(string content)
    {
        var shown = RichTag().Replace(content, string.Empty).Trim();
        return shown.Length == 0
            || NumbersAndSigns().IsMatch(shown)
            || _names.Contains(shown)
            || _spanish.Exists(term => term.IsMatch(shown));
    }

    /// <summary>
    /// Makes one pattern per term. A value such as "OLEADA {0}" is escaped first and its place then
    /// becomes ".+", giving a pattern that accepts "OLEADA 12" but not "WAVE 12"; in the other
    /// order the ".+" would be escaped into plain characters. The anchors demand the whole text,
    /// and Singleline lets a filled place run over line breaks. A term without a Spanish value
    /// would make the escaping throw, so the tests fail at construction.
    /// </summary>
    private static List<Regex> SpanishTerms()
    {
        var table = TermTable.Parse("Terms", File.ReadAllText(Path.Combine(AssetsDir, "terms", "Terms.csv")));
        return table.Terms
            .Select(term => table.Translate(term, nameof(SystemLanguage.Spanish))!)
            .Select(value => new Regex("^" + Place().Replace(Regex.Escape(value), ".+") + "$", RegexOptions.Singleline))
            .ToList();
    }

    private static string PathOf(SceneObject obj) =>
        obj.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + obj.Name : obj.Name;

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex RichTag();

    /// <summary>
    /// Digits, punctuation, symbols and spaces only: "12 / 50" matches, while "12x" does not
    /// because of its letter.
    /// </summary>
    [GeneratedRegex(@"^[\p{N}\p{P}\p{S}\s]+$")]
    private static partial Regex NumbersAndSigns();

    // A place such as {0} or {name}, as Regex.Escape leaves it.
    [GeneratedRegex(@"\\\{[^}]*}")]
    private static partial Regex Place();
}
