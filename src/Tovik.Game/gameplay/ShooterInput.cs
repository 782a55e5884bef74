using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The player's two shooting controls during a run: the left and right halves of the touch area
/// (mouse or touch), the Left and Right arrows or A and D (the d-pad arrives as the arrows), and the
/// gamepad's shoulder buttons. P pauses like the back key.
/// </summary>
public sealed class ShooterInput : Component
{
    public CharacterController CharacterController { get; set; } = null!;

    public GameScreen GameScreen { get; set; } = null!;

    /// <summary>The on-screen area that takes shots; active only while a run is in progress.</summary>
    public SceneObject TouchArea { get; set; } = null!;

    /// <summary>Screen areas (canvas units) that belong to other controls, such as the pause button.</summary>
    public List<RectTransform> Excluded { get; } = [];

    protected override void Update()
    {
        // A record played again takes no shots; its own panel has the keys.
        if (!TouchArea.ActiveInHierarchy || Time.TimeScale == 0 || GameScreen.IsWatching)
        {
            return;
        }
        if (Input.GetKeyDown(Key.P) && !PopupBase.BlocksScreen)
        {
            GameScreen.PauseGame(true);
            return;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.LeftShoulder))
        {
            CharacterController.LeftButton();
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.RightShoulder))
        {
            CharacterController.RightButton();
        }
        else if (Input.GetPointerDown() && PopupBase.PopupStack.Count == 0)
        {
            var p = Input.PointerPosition;
            if (IsExcluded(p))
            {
                return;
            }
            var area = TouchArea.RectTransform?.Rect;
            var middle = area is { } r ? r.X + r.Width / 2 : 960;
            if (p.X < middle)
            {
                CharacterController.LeftButton();
            }
            else
            {
                CharacterController.RightButton();
            }
        }
    }

    private bool IsExcluded(Vector2 point)
    {
        foreach (var rect in Excluded)
        {
            if (rect.SceneObject.ActiveInHierarchy && rect.Rect.Contains(point))
            {
                return true;
            }
        }
        return false;
    }
}
