using System.Collections;
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// One element the remote control can reach: it knows its four neighbours, shows a highlight
/// while selected (the highlight being active is what selected means), grows a little while
/// selected and presses its button on the confirm key. Every selector polls the keys itself.
/// </summary>
public class MenuSelector : Component
{
    private const float ScalingDuration = 0.1f;
    private const int CategoryFontSelected = 25;
    private const int CategoryFontResting = 17;

    /// <summary>One entry per direction; neighbours change only through <see cref="SetLink"/>.</summary>
    public DirectionLink[] Link =
    [
        new(Enum.SelectDirection.Left),
        new(Enum.SelectDirection.Right),
        new(Enum.SelectDirection.Up),
        new(Enum.SelectDirection.Down),
    ];

    /// <summary>The highlight; active in the hierarchy means this selector is selected.</summary>
    public SceneObject? SelectObject;

    /// <summary>Pressed by the confirm key.</summary>
    public Button? ClickAction;

    /// <summary>Clicked each time this selector becomes selected.</summary>
    public Button? SelectAction;

    /// <summary>Whether selection changes animate the element's scale.</summary>
    public bool UseScaleAnimation = true;

    /// <summary>Selected scale = resting scale times this.</summary>
    public float ScalingFactor = 1.2f;

    /// <summary>The selector lives inside a popup.</summary>
    public bool IsForPopup;

    /// <summary>The selector is a category tab.</summary>
    public bool IsForCategory;

    /// <summary>The tab's caption; its size marks the selection.</summary>
    public Text? CategoryText;

    /// <summary>For popup selectors: act at any stack depth.</summary>
    public bool IsLastPopup = true;

    /// <summary>For popup selectors with <see cref="IsLastPopup"/> false: the stack depth at which this selector acts.</summary>
    public int PopupStack;

    private bool _isAnimConfig;
    private Vector3 _source;
    private Vector3 _target;

    /// <summary>Called with the new state by <see cref="SetSelect"/> when asked to.</summary>
    public Action<bool>? OnSelect { get; set; }

    /// <summary>Whether this selector is selected.</summary>
    public bool IsSelectActive => SelectObject != null && SelectObject.ActiveInHierarchy;

    /// <summary>Lights or unlights this selector; does nothing with the pointer until a key is used.</summary>
    public void SetSelect(bool isSelect, bool invokeOnSelect = true)
    {
        if (!TvMode.ShowsFocus())
        {
            return;
        }

        if (isSelect)
        {
            SelectAction?.OnClick.Invoke();
        }

        if (invokeOnSelect)
        {
            OnSelect?.Invoke(isSelect);
        }

        if (UseScaleAnimation && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ScalingRoutine(isSelect));
        }

        SelectObject?.SetActive(isSelect);
    }

    /// <summary>Sets the neighbour in <paramref name="direction"/>; null removes it.</summary>
    public void SetLink(Enum.SelectDirection direction, MenuSelector? selector) => GetLink(direction).Selector = selector;

    /// <summary>Grows toward the selected scale or shrinks back, without touching the highlight.</summary>
    public void SetScalling(bool check)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ScalingRoutine(check));
        }
    }

    /// <summary>The tab form of selection, which works on phones too.</summary>
    public void SetCategory(bool select)
    {
        if (UseScaleAnimation && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ScalingRoutine(select));
        }

        SelectObject?.SetActive(select);
        if (CategoryText != null)
        {
            CategoryText.FontSize = (select ? CategoryFontSelected : CategoryFontResting) * UiMetrics.TextPoint;
        }
    }

    /// <summary>The button the confirm key presses.</summary>
    public Button? GetClickButton() => ClickAction;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (UseScaleAnimation && IsSelectActive && (TvMode.ShowsFocus() || IsForCategory))
        {
            StartRoutine(ScalingRoutine(true));
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Left))
        {
            Select(Enum.SelectDirection.Left);
        }
        else if (Input.GetKeyDown(Key.Right))
        {
            Select(Enum.SelectDirection.Right);
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            Select(Enum.SelectDirection.Up);
        }
        else if (Input.GetKeyDown(Key.Down))
        {
            Select(Enum.SelectDirection.Down);
        }
        else if (Input.GetKeyDown(Key.Confirm))
        {
            Click();
        }
    }

    private void Select(Enum.SelectDirection direction)
    {
        if (IsSelectActive && CheckPopup())
        {
            StartRoutine(SelectRoutine(direction));
        }
    }

    // The move waits for the end of the frame so that every selector has polled this frame's
    // keys first: the neighbour lit now cannot act on the same press, and one press is one step.
    private IEnumerator SelectRoutine(Enum.SelectDirection direction)
    {
        yield return Wait.EndOfFrame;
        var next = GetLink(direction).Selector;
        if (next != null)
        {
            next.SetSelect(true, true);
            SetSelect(false, true);
        }
    }

    private void Click()
    {
        if (IsSelectActive && CheckPopup() && ClickAction != null && ClickAction.Interactable)
        {
            ClickAction.OnClick.Invoke();
        }
    }

    private bool CheckPopup()
    {
        if (!IsForPopup)
        {
            return !PopupBase.BlocksScreen;
        }

        return IsLastPopup || PopupBase.PopupStack.Count == PopupStack;
    }

    private DirectionLink GetLink(Enum.SelectDirection direction)
    {
        foreach (var link in Link)
        {
            if (link.Direction == direction)
            {
                return link;
            }
        }

        throw new InvalidOperationException($"The selector {SceneObject.Name} has no {direction} link; every selector needs one entry per direction.");
    }

    private IEnumerator ScalingRoutine(bool isSelect)
    {
        if (!_isAnimConfig)
        {
            _source = Transform.LocalScale;
            _target = _source * ScalingFactor;
            _isAnimConfig = true;
        }

        var start = isSelect ? _source : _target;
        var end = isSelect ? _target : _source;
        if (ApproximatelyEqual(Transform.LocalScale, end))
        {
            yield break;
        }

        var elapsed = 0f;
        while (elapsed < ScalingDuration)
        {
            Transform.LocalScale = Vector3.Lerp(start, end, Math.Clamp(elapsed / ScalingDuration, 0f, 1f));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        Transform.LocalScale = end;
    }

    private static bool ApproximatelyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The neighbour of a selector in one direction.</summary>
    public sealed class DirectionLink
    {
        /// <summary>A link in <paramref name="direction"/> without a neighbour.</summary>
        public DirectionLink(Enum.SelectDirection direction)
        {
            Direction = direction;
        }

        /// <summary>The direction.</summary>
        public Enum.SelectDirection Direction { get; set; }

        /// <summary>The neighbour; null means there is none.</summary>
        public MenuSelector? Selector { get; set; }
    }
}
