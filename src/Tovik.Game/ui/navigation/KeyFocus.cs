using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The keys without a television: the screen on top (the top popup, else the top panel) still answers
/// them. The first arrow frames its default element, later arrows move the frame (the selectors do
/// that), Enter presses the framed element or, while none is framed, the default one; a click hides
/// the frame again. A screen that has just come on top ignores the keys of that frame, so one press
/// never acts on two screens.
/// </summary>
public sealed class KeyFocus : Component
{
    private readonly List<DefaultSelector> _defaults = [];
    private object? _lastOnTop;

    public GameScreen Screen { get; set; } = null!;

    protected override void Update()
    {
        if (Screen.IsAndroidTv)
        {
            return;
        }

        var state = GameRuntimeState.Current;
        if (state.KeysInUse && Input.GetPointerDown())
        {
            HideFrame(state);
            return;
        }

        var onTop = OnTop(_defaults);
        var settled = onTop == _lastOnTop;
        _lastOnTop = onTop;
        if (!settled || onTop is null || PopupBase.AlredyTriggerClose || _defaults.Count == 0)
        {
            return;
        }

        if (!state.KeysInUse && ArrowDown())
        {
            state.KeysInUse = true;
            StartRoutine(FrameAtEndOfFrame([.. _defaults]));
        }
        else if (Input.GetKeyDown(Key.Confirm) && !AnyFramed(onTop))
        {
            _defaults[0].Default?.GetClickButton()?.Press();
        }
    }

    /// <summary>What takes the keys now: the top popup, else the top open panel; its shown default selectors in <paramref name="defaults"/>.</summary>
    private object? OnTop(List<DefaultSelector> defaults)
    {
        defaults.Clear();
        if (PopupBase.PopupStack.Count > 0)
        {
            var popup = PopupBase.PopupStack.Peek();
            foreach (var selector in popup.GetComponentsInChildren<DefaultSelector>())
            {
                if (selector.SceneObject.ActiveInHierarchy)
                {
                    defaults.Add(selector);
                }
            }

            return popup;
        }

        var panel = Screen.TopPanel();
        if (panel?.DefaultSelector is { } panelDefaults && panelDefaults.SceneObject.ActiveInHierarchy)
        {
            defaults.Add(panelDefaults);
        }

        return panel;
    }

    private static bool AnyFramed(object onTop)
    {
        var root = onTop is GamePanel panel ? panel.View : ((Component)onTop).SceneObject;
        foreach (var selector in root.GetComponentsInChildren<MenuSelector>())
        {
            if (selector.IsSelectActive)
            {
                return true;
            }
        }

        return false;
    }

    private static bool ArrowDown() =>
        Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down);

    // At the end of the frame, after every selector has polled this press: the first arrow only shows the frame.
    private static IEnumerator FrameAtEndOfFrame(DefaultSelector[] defaults)
    {
        yield return Wait.EndOfFrame;
        foreach (var selector in defaults)
        {
            selector.Light();
        }
    }

    private static void HideFrame(GameRuntimeState state)
    {
        foreach (var selector in SceneObject.FindAll<MenuSelector>())
        {
            if (selector.IsSelectActive)
            {
                selector.SetSelect(false, false);
            }
        }

        state.KeysInUse = false;
    }
}
