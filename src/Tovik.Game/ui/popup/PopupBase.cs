using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The base of every modal dialog. The runtime's stack records the open popups, newest on
/// top, and decides who gets the back key: only the top popup reacts, and screens react only
/// while the stack is empty and no popup is between its show or hide and its animation's end.
/// </summary>
public class PopupBase : Component, IAnimationEventReceiver
{
    /// <summary>The animator parameter that shows (1) and hides (-1) a popup.</summary>
    public const string EventParameter = "Event";

    /// <summary>The clip event that marks the end of a show or hide animation.</summary>
    public const string SyncEvent = "Sync";

    private bool _awaitingSync;

    /// <summary>Drives the show and hide animations through the integer parameter "Event".</summary>
    public Animator? Animator;

    /// <summary>The dimming backdrop; the base does not use it.</summary>
    public SceneObject? Overlay;

    /// <summary>The popup's body; the base does not use it.</summary>
    public SceneObject? Content;

    /// <summary>The button the back key clicks; a popup without one ignores the back key.</summary>
    public Button? CloseButton;

    /// <summary>The buttons that take clicks only while the popup is shown.</summary>
    public Button[] ButtonList = [];

    /// <summary>Run once at the next sync point, then cleared.</summary>
    public Action? OnSync;

    /// <summary>The open popups, newest on top, shared by every popup of the running engine.</summary>
    public static Stack<PopupBase> PopupStack => GameRuntimeState.Current.Popups;

    /// <summary>True from a popup's show or hide until its animation reaches the sync point; the back key is ignored meanwhile.</summary>
    public static bool AlredyTriggerClose
    {
        get => GameRuntimeState.Current.AlredyTriggerClose;
        set => GameRuntimeState.Current.AlredyTriggerClose = value;
    }

    /// <summary>
    /// True while a popup is open or one is between its show or hide and its sync point: screens
    /// then leave the keys, the back key and their own openings alone.
    /// </summary>
    public static bool BlocksScreen => PopupStack.Count != 0 || AlredyTriggerClose;

    /// <summary>Whether this popup is shown (its "Event" parameter is 1).</summary>
    public bool IsPopupActive => Animator != null && Animator.GetInteger(EventParameter) == 1;

    /// <summary>Hides every open popup, newest first, and leaves the stack empty.</summary>
    public static void HideAllActivePopup()
    {
        while (PopupStack.Count > 0)
        {
            var count = PopupStack.Count;
            PopupStack.Peek().DeactivatePopup();

            // A popup that overrides its deactivation without popping must not hang this loop.
            if (PopupStack.Count == count)
            {
                PopupStack.Pop();
            }
        }
    }

    /// <summary>Opens this popup.</summary>
    public virtual void ActivatePopup()
    {
        if (PopupStack.Count == 0 || PopupStack.Peek() != this)
        {
            PopupStack.Push(this);
        }

        // A shared popup opens at whatever depth the moment gives it; its remote-control buttons that
        // are tied to a depth act only there, so the confirm key never presses a popup beneath.
        foreach (var selector in GetComponentsInChildren<MenuSelector>(true))
        {
            if (selector.IsForPopup && !selector.IsLastPopup)
            {
                selector.PopupStack = PopupStack.Count;
            }
        }

        // The newest popup is the one that takes the back key, so it must also be the one drawn on top.
        Transform.SetAsLastSibling();
        SetEvent(1);
        SetButtonInteractible(true);
    }

    /// <summary>Closes this popup; the top entry of the stack goes, whichever popup it is.</summary>
    public virtual void DeactivatePopup()
    {
        if (PopupStack.Count > 0)
        {
            PopupStack.Pop();
        }

        SetEvent(-1);
        SetButtonInteractible(false);
    }

    /// <summary>Opens or closes this popup through the virtual slots.</summary>
    public virtual void TogglePopup(bool isActive)
    {
        if (isActive)
        {
            ActivatePopup();
        }
        else
        {
            DeactivatePopup();
        }
    }

    /// <summary>The sync point, reached at the end of every show and hide animation.</summary>
    public void Sync()
    {
        _awaitingSync = false;
        Util.ExecuteCallback(ref OnSync);
        AlredyTriggerClose = false;
    }

    /// <inheritdoc/>
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == SyncEvent)
        {
            Sync();
        }
    }

    /// <summary>Makes every button of <see cref="ButtonList"/> interactable or not.</summary>
    internal void SetButtonInteractible(bool isInteractible)
    {
        foreach (var button in ButtonList)
        {
            if (button != null)
            {
                button.Interactable = isInteractible;
            }
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsPopupActive || !Input.GetKeyDown(Key.Back) || CloseButton == null || AlredyTriggerClose)
        {
            return;
        }

        if (PopupStack.Count == 0)
        {
            return;
        }

        var top = PopupStack.Peek();
        if (PopupStack.Count == 1 || top == this)
        {
            top.CloseButton?.OnClick.Invoke();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        // Only this popup's own entries go: taking the top entry regardless would leave a
        // destroyed popup on the stack to receive the back key later.
        if (PopupStack.Contains(this))
        {
            var kept = PopupStack.Where(popup => popup != this).Reverse().ToArray();
            PopupStack.Clear();
            foreach (var popup in kept)
            {
                PopupStack.Push(popup);
            }
        }

        // Its animation will never reach the sync point now; without this the back key stays blocked.
        if (_awaitingSync)
        {
            Sync();
        }
    }

    private void SetEvent(int value)
    {
        Animator?.SetInteger(EventParameter, value);
        AlredyTriggerClose = true;
        _awaitingSync = true;
    }
}
