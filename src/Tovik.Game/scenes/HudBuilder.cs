/*
 * Lays out the interface of a run on one full-screen root and returns the pieces other components
 * drive. The touch halves and the explosion flash stretch over the whole window, while the banner,
 * counters and pause button hang on a centred field of the reference size. The root, the touch
 * area, the wave banner and the flash all start inactive, each for a different owner to switch on.
 * Nothing here updates a value; score, lives and counts are changed later through the returned
 * HudView.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The in-run interface: the touch halves, the wave banner, score, lives, shots and clays left, and the pause button.</summary>
public static class HudBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from the top or right
    /// edge must be negative to go inwards.
    /// </summary>
    private static readonly Vector2 _topLeft = new(0, 1);
    private static readonly Vector2 _top = new(0.5f, 1);
    private static readonly Vector2 _topRight = new(1, 1);
    private static readonly Vector2 _bottomLeft = new(0, 0);
    private static readonly Vector2 _bottomRight = new(1, 0);
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    /// <summary>Builds the interface on <paramref name="canvas"/>; the touch halves fire <paramref name="character"/>'s sides.</summary>
    public static HudView Build(SceneObject canvas, CharacterController character, Action pause)
    {
        var hud = UiBuild.Stretch("MainGame", canvas.Transform);
        var touch = BuildTouchArea(hud, character);

        // The camera shows the 16:9 field whole and centred in any window, with more sky and ground in a
        // tall one: laid out on that field, the counters stay on their houses.
        var field = UiBuild.Rect("Field", hud.Transform, _centre, Vector2.Zero, RectTransform.ReferenceSize);
        var (animator, waveText, fasterText) = BuildWaveBanner(field);
        var score = BuildScore(field);
        var lives = BuildLives(field);
        var ammo = BuildCounter(field, "Ammo", "AmmoIcon", _bottomLeft, new Vector2(40, 40), new Vector2(0, 0));
        var clays = BuildCounter(field, "ClaysLeft", "ClayIcon", _bottomRight, new Vector2(-40, 40), new Vector2(1, 0));
        // The button has no label and a bare theme; the stretched icon child below is all that is
        // seen of it.
        var pauseButton = UiBuild.Button("PauseButton", field.Transform, _topRight, new Vector2(-90, -90), new Vector2(120, 120), "", Theme.Bare, pause);
        UiBuild.Picture(UiBuild.Stretch("Icon", pauseButton.Transform), "PauseIcon");
        // The component sits on the HUD root and only its image is switched off, so it stays
        // usable while no flash is showing.
        var flash = hud.AddComponent<ScreenFlash>();
        var flashObj = UiBuild.Stretch("Flash", hud.Transform);
        flash.Image = UiBuild.Panel(flashObj, Theme.ExplosionFlash);
        // The flash covers the whole screen, so as a raycast target it would take the touches
        // meant for the two halves and the pause button.
        flash.Image.RaycastTarget = false;
        flashObj.SetActive(false);
        // Hidden until a run is shown; GameSceneBuilder hands this root to RunPanel as its view.
        hud.SetActive(false);
        return new HudView(hud, touch, animator, waveText, fasterText, score, lives, ammo, clays, pauseButton, flash);
    }

    /// <summary>
    /// Builds two invisible halves that cover the screen without a gap. Each is bound to one firing
    /// method of the character, which is safe to do before the character's other references are set
    /// because the method runs only on a press.
    /// </summary>
    private static SceneObject BuildTouchArea(SceneObject hud, CharacterController character)
    {
        var area = UiBuild.Stretch("TouchArea", hud.Transform);
        (string Name, float Min, float Max, Action Press)[] halves =
        [
            ("TouchLeft", 0, 0.5f, character.LeftButton),
            ("TouchRight", 0.5f, 1, character.RightButton),
        ];
        foreach (var (name, min, max, press) in halves)
        {
            var half = new SceneObject(name, rect: true, parent: area.Transform);
            var rect = half.RectTransform!;
            // The anchors span the half and the zero size delta adds nothing to them, so the split
            // stays in the middle at any window width.
            rect.AnchorMin = new Vector2(min, 0);
            rect.AnchorMax = new Vector2(max, 1);
            rect.SizeDelta = Vector2.Zero;
            // A clear image shows nothing but still gives the half something for a touch to hit.
            half.AddComponent<Image>().Color = Color.Clear;
            half.AddComponent<TouchShootArea>().OnPress = press;
        }

        area.SetActive(false);
        return area;
    }

    private static (Animator Animator, Text WaveText, Text FasterText) BuildWaveBanner(SceneObject hud)
    {
        // The holder stays active and carries the animator, while the clip switches its Banner
        // child on and off. An animator on the banner itself would be switched off along with it.
        var holder = UiBuild.Rect("Wave", hud.Transform, _centre, new Vector2(0, 170), new Vector2(900, 200));
        var banner = UiBuild.Stretch("Banner", holder.Transform);
        UiBuild.Picture(banner, "WaveBanner", preserveAspect: false);
        var waveText = UiBuild.Label(UiBuild.Rect("WaveText", banner.Transform, _centre, new Vector2(0, 8), new Vector2(700, 110)), "", 78, Theme.Ink);
        var faster = UiBuild.Rect("Faster", banner.Transform, new Vector2(0.5f, 0), new Vector2(0, -45), new Vector2(700, 80));
        var fasterText = UiBuild.Label(faster, "Game/Faster", 64, Theme.Alert);
        banner.SetActive(false);
        // The banner pops in over 0.35 s, slightly past full size because of the ease, and fades
        // from 2.5 to 2.9 s. It is switched off at 2.95 s, just after the fade has ended. The
        // tracks find it by the object name "Banner".
        var show = new AnimationClip("Wave")
            .SetActive("Banner", 0, true)
            .Scale("Banner", new Vector3(0.2f, 0.2f, 1), Vector3.One, 0, 0.35f, Ease.OutBack)
            .Alpha("Banner", 0, 1, 0, 0.2f)
            .Alpha("Banner", 1, 0, 2.5f, 0.4f)
            .SetActive("Banner", 2.95f, false);
        var group = banner.AddComponent<CanvasGroup>();
        // The banner lies in the middle of the field, so it must let touches through or shots
        // there would be lost while it shows.
        group.BlocksRaycasts = false;
        var animator = SceneParts.Retriggered(holder, "Wave", show);
        return (animator, waveText, fasterText);
    }

    private static SlidingNumber BuildScore(SceneObject hud)
    {
        var box = UiBuild.Rect("Score", hud.Transform, _topLeft, new Vector2(40, -30), new Vector2(420, 150), new Vector2(0, 1));
        UiBuild.Label(UiBuild.Rect("Caption", box.Transform, _topLeft, Vector2.Zero, new Vector2(420, 50), new Vector2(0, 1)), "Game/Score", 40, Theme.Cream, TextAlignment.MiddleLeft).Outline = Theme.SkyTextRim;
        // Starts 50 down, right under the 50 tall caption; together they fill 145 of the box's
        // 150.
        var number = UiBuild.Rect("Value", box.Transform, _topLeft, new Vector2(0, -50), new Vector2(420, 95), new Vector2(0, 1));
        var score = UiBuild.Number(number, 84, Theme.Sun, TextAlignment.MiddleLeft);
        score.Text.Outline = Theme.SkyTextRim;
        return score;
    }

    /// <summary>
    /// Returns only the full hearts, from left to right. Each lies on an empty icon that stays in
    /// place, so hiding a heart reveals the lost life.
    /// </summary>
    private static SceneObject[] BuildLives(SceneObject hud)
    {
        var row = UiBuild.Rect("HealthBar", hud.Transform, _top, new Vector2(0, -80), new Vector2(330, 100));
        var icons = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres the slots at -110, 0 and 110, which leaves 20 between icons 90 wide.
            var slot = UiBuild.Rect("Life" + i, row.Transform, _centre, new Vector2((i - 1) * 110, 0), new Vector2(90, 80));
            UiBuild.Picture(slot, "LifeIconEmpty");
            var heart = UiBuild.Stretch("Heart", slot.Transform);
            UiBuild.Picture(heart, "LifeIcon");
            icons[i] = heart;
        }

        return icons;
    }

    /// <summary>
    /// The pivot is the same corner as the anchor, so the position is the margin from that corner.
    /// The icon takes x from 10 to 100 and the value from 110 to 260, the full width of the box.
    /// </summary>
    private static SlidingNumber BuildCounter(SceneObject hud, string name, string icon, Vector2 anchor, Vector2 position, Vector2 pivot)
    {
        var box = UiBuild.Rect(name, hud.Transform, anchor, position, new Vector2(260, 110), pivot);
        var iconObj = UiBuild.Rect("Icon", box.Transform, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(90, 90), new Vector2(0, 0.5f));
        UiBuild.Picture(iconObj, icon);
        var value = UiBuild.Rect("Value", box.Transform, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150, 100), new Vector2(0, 0.5f));
        return UiBuild.Number(value, 72, Theme.Cream, TextAlignment.MiddleLeft);
    }
}
