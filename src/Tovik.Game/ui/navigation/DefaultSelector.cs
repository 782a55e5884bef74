using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>Lights a screen's starting element, and unlights the others, each time the screen is shown.</summary>
public class DefaultSelector : Component
{
    private const float ScreenPollSeconds = 0.1f;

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
    }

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
        Default?.SetSelect(true);
        // A list that registers all its items as others may name one of them the default: it stays lit.
        foreach (var other in Others)
        {
            if (other != Default)
            {
                other?.SetSelect(false);
            }
        }

        foreach (var other in OthersMenuSelector)
        {
            if (other != Default)
            {
                other.SetSelect(false);
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => StartRoutine(SetActiveRoutine());
}
