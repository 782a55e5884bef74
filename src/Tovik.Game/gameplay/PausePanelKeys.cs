/*
 * Keeps one index into the buttons, which goes back to the first whenever the panel is enabled;
 * Update moves it or presses its button, and Show redraws the highlights after each change.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Remote-control use of the pause panel: the arrows pick a button, Confirm presses it.</summary>
public sealed class PausePanelKeys : Component
{
    private int _selected;

    public Button[] Buttons { get; set; } = [];

    /// <summary>
    /// Matched to Buttons by position, so both arrays need the same order.
    /// </summary>
    public SceneObject[] Highlights { get; set; } = [];

    protected override void OnEnable()
    {
        _selected = 0;
        Show();
    }

    protected override void Update()
    {
        // An empty array would make the remainder below divide by zero.
        if (Buttons.Length == 0)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up))
        {
            // Adding the length first avoids a negative index: with 3 buttons, 0 steps back to 2.
            _selected = (_selected + Buttons.Length - 1) % Buttons.Length;
            Show();
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down))
        {
            _selected = (_selected + 1) % Buttons.Length;
            Show();
        }
        else if (Input.GetKeyDown(Key.Confirm))
        {
            Buttons[_selected].Press();
        }
    }

    private void Show()
    {
        for (var i = 0; i < Highlights.Length; i++)
        {
            Highlights[i].SetActive(i == _selected);
        }
    }
}
