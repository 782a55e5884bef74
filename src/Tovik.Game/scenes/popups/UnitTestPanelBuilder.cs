/*
 * Puts a developer panel on its own canvas: a corner button that shows it, one button per registry
 * entry with a DeveloperTerm, and a close button. _entries pairs each term with the action to run,
 * and Build walks it, passing the UnitTestPopup on the root to the chosen action. The selectors
 * are linked into one vertical chain from the first test button down to close.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Builds the developer test panel of the game screen: one button per shared popup, reachable by pointer and by remote.</summary>
public static class UnitTestPanelBuilder
{
    /// <summary>Between the game screen and the shared popups.</summary>
    public const int SortOrder = 400;

    /// <summary>
    /// DeveloperShow wins over Show; only the selection entry sets both. The null-forgiving marks
    /// rest on each entry with a term having one of the two.
    /// </summary>
    private static readonly (string Term, Action<UnitTestPopup> Open)[] _entries =
    [
        .. PopupRegistry.Entries
            .Where(popup => popup.DeveloperTerm is not null)
            .Select(popup => (popup.DeveloperTerm!, (popup.DeveloperShow ?? popup.Show)!)),
    ];

    /// <summary>The panel under <paramref name="parent"/> when the settings ask for it, else null.</summary>
    public static SceneObject? BuildIfEnabled(Transform parent) => UnitTestPanel.IsEnabled() ? Build(parent) : null;

    /// <summary>The panel's canvas with the corner button and the hidden panel.</summary>
    public static SceneObject Build(Transform parent)
    {
        var root = new SceneObject("UnitTest", rect: true, parent: parent);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var tests = root.AddComponent<UnitTestPopup>();

        var panelSize = new Vector2(700f, 900f);
        var panel = PopupLayout.Root<UnitTestPanel>("UnitTestPanel", panelSize, out var content);
        // Root makes an object without a parent, so it is hung under the canvas here and stretched
        // to its new parent.
        panel.Transform.SetParent(root.Transform, false);
        panel.RectTransform!.Stretch();
        PopupLayout.Title(content, panelSize.Y, "Dev/Title");

        MenuSelector? previous = null;
        var buttons = new List<Button>();
        for (var i = 0; i < _entries.Length; i++)
        {
            var (term, show) = _entries[i];
            // Rows are 95 apart from 250 down. The six entries with a term end at 250 - 5 * 95 =
            // -225; a seventh would land at -320, on top of the close button at -330.
            var button = PopupLayout.Button(content, "Test" + i, new Vector2(0f, 250f - (i * 95f)), "PopupButtonBlue", out var text, out var selector);
            LocalizedText.Show(text, term);
            text.FontSize = 38f;
            // show is declared inside the loop, so each listener keeps its own action.
            button.OnClick.AddBoundListener(() => show(tests));
            selector.IsLastPopup = false;
            selector.PopupStack = 1;
            if (previous != null)
            {
                previous.SetLink(Enum.SelectDirection.Down, selector);
                selector.SetLink(Enum.SelectDirection.Up, previous);
            }
            else
            {
                PopupLayout.Single(content, selector);
            }

            previous = selector;
            buttons.Add(button);
        }

        var close = PopupLayout.Button(content, "CloseButton", new Vector2(0f, -330f), "PopupButtonRed", out var closeText, out var closeSelector);
        LocalizedText.Show(closeText, "Dev/Close");
        close.OnClick.AddBoundListener(panel.Close);
        closeSelector.IsLastPopup = false;
        closeSelector.PopupStack = 1;
        // Needs at least one entry with a term, for previous is still null after an empty loop.
        previous!.SetLink(Enum.SelectDirection.Down, closeSelector);
        closeSelector.SetLink(Enum.SelectDirection.Up, previous);
        panel.CloseButton = close;
        buttons.Add(close);
        panel.ButtonList = [.. buttons];

        var open = new SceneObject("OpenButton", rect: true, parent: root.Transform);
        var rect = open.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0f);
        rect.AnchoredPosition = new Vector2(20f, 20f);
        rect.SizeDelta = new Vector2(210f, 60f);
        open.AddComponent<Image>().Color = Theme.DeveloperButton;
        panel.OpenButton = open.AddComponent<Button>();
        panel.OpenButton.OnClick.AddBoundListener(panel.Show);
        var caption = PopupLayout.Label(open, "Label", Vector2.Zero, new Vector2(210f, 60f), Theme.DisplayFont, 30f);
        LocalizedText.Show(caption, "Dev/Open");
        // The panel was parented before the corner button and would be drawn below it; moving it
        // last puts it on top.
        panel.Transform.SetAsLastSibling();
        return root;
    }
}
