using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Lights a screen's starting element, and unlights the others, each time the screen is shown. A screen
/// shown again lights the element that was lit when it went away, so back returns to where the player
/// was; a popup's question starts from its default every time.
/// </summary>
public class DefaultSelector : Component
{
    private const float ScreenPollSeconds = 0.1f;

    private MenuSelector? _remembered;

    /// <summary>The element lit when the screen is shown.</summary>
    public MenuSelector? Default;

    /// <summary>Elements forced unlit at the same time.</summary>
    public MenuSelector?[] Others = [];

    /// <summary>Further elements to unlight, added by screens that create selectors at run time.</summary>
    public List<MenuSelector> OthersMenuSelector = [];

    /// <summary>Replaces the default element and the others.</summary>
    public void SetDefault(MenuSelector? defaultSelector, MenuSelector?[] others)
    {
        Default = defaultSelector;
        Others = others;
        _remembered = null;
    }

    /// <summary>The element lit when the screen is shown again: the one lit when it went away, else the default.</summary>
    public MenuSelector? Starting => _remembered is { } remembered && IsMember(remembered) && remembered.SceneObject.ActiveSelf ? remembered : Default;

    /// <summary>The next showing starts from the default again (a list whose content changed).</summary>
    public void Forget() => _remembered = null;

    /// <summary>Adds an element to unlight.</summary>
    public void AddToOther(MenuSelector selector) => OthersMenuSelector.Add(selector);

    /// <summary>Waits for the game screen, then lights the default element on a television or once keys are in use.</summary>
    public IEnumerator SetActiveRoutine()
    {
        while (!TvMode.HasGameScreen)
        {
            yield return Wait.Seconds(ScreenPollSeconds);
        }

        if (TvMode.ShowsFocus())
        {
            Light();
        }
    }

    /// <summary>Lights the default element and unlights the others.</summary>
    public void Light()
    {
        var starting = Starting;
        starting?.SetSelect(true);
        // A list that registers all its items as others may name one of them the default: it stays lit.
        if (Default != starting)
        {
            Default?.SetSelect(false);
        }

        foreach (var other in Others)
        {
            if (other != starting)
            {
                other?.SetSelect(false);
            }
        }

        foreach (var other in OthersMenuSelector)
        {
            if (other != starting)
            {
                other.SetSelect(false);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => StartRoutine(SetActiveRoutine());

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // The screen is going away: its lit element is the one to come back to. Popups ask afresh each time.
        _remembered = Lit() is { IsForPopup: false } lit ? lit : null;
    }

    private MenuSelector? Lit()
    {
        if (IsLitNow(Default))
        {
            return Default;
        }

        foreach (var other in Others)
        {
            if (IsLitNow(other))
            {
                return other;
            }
        }

        return OthersMenuSelector.Find(IsLitNow);
    }

    // The screen may be switched off above the element already, so its own switch tells.
    private static bool IsLitNow(MenuSelector? selector) => selector?.SelectObject is { ActiveSelf: true };

    private bool IsMember(MenuSelector selector) =>
        selector == Default || Array.IndexOf(Others, selector) >= 0 || OthersMenuSelector.Contains(selector);
}
