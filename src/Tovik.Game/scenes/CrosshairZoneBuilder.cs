/*
 * Equips an existing crosshair zone for play: it adds a shot animation, the CrosshairDetection
 * component with its links to obstacles, health and score, and two pop-up pictures. The pop-ups
 * are children of the world, not of the zone, and take their positions from the zone once, at
 * build time. The zone must therefore stand in its place before Build is called.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>One side's crosshair zone in the world: the shot pulse, the hit detection and its score and miss pop-ups.</summary>
public static class CrosshairZoneBuilder
{
    public static CrosshairDetection Build(SceneObject zone, ObstacleSetting obstacles, HealthBarSettings health, ScoreCountSetting count, GameScreen screen, SceneObject world, string side)
    {
        // The zone must already have a child named Picture with a SpriteRenderer; both are used
        // without a check.
        var picture = zone.Transform.Find("Picture")!.SceneObject;
        // A pivot between zone and picture lets the clip scale from 1.3 back to 1 without touching
        // the picture's own scale.
        var pulse = new SceneObject("Pulse", parent: zone.Transform);
        picture.Transform.SetParent(pulse.Transform, false);
        var shoot = new AnimationClip("Shoot")
            .Scale("Pulse", new Vector3(1.3f, 1.3f, 1), Vector3.One, 0, 0.18f, Ease.OutQuad);
        var animator = SceneParts.Retriggered(zone, "Shoot", shoot);

        var detection = zone.AddComponent<CrosshairDetection>();
        detection.CrosshairImage = picture.GetComponent<SpriteRenderer>()!;
        detection.ObstacleSetting = obstacles;
        detection.HealthBarSettings = health;
        detection.CrosshairAnimator = animator;
        detection.ScoreSettings = PopUp(world, side + "Score", zone.Transform.Position, count);
        detection.MissSettings = PopUp(world, side + "Miss", zone.Transform.Position + new Vector3(0, -1.3f, 0), count);
        detection.GameScreen = screen;
        return detection;
    }

    private static ScoreSettings PopUp(SceneObject world, string name, Vector3 position, ScoreCountSetting count)
    {
        var obj = new SceneObject(name, parent: world.Transform);
        obj.Transform.Position = position;
        var picture = new SceneObject("Picture", parent: obj.Transform);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 400;
        picture.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        // The animator sits on the parent, which stays active, so the clip can switch the hidden
        // picture on.
        picture.SetActive(false);
        // The steps end together: the fade starts at 0.55 and lasts 0.25, so it reaches zero at
        // 0.8, just as the rise ends and the picture is switched off. Changing one time means
        // adjusting the others.
        var show = new AnimationClip("Show")
            .SetActive("Picture", 0, true)
            .Scale("Picture", new Vector3(0.3f, 0.3f, 1), new Vector3(0.9f, 0.9f, 1), 0, 0.15f, Ease.OutBack)
            .Position("Picture", Vector3.Zero, new Vector3(0, 0.7f, 0), 0, 0.8f, Ease.OutQuad)
            .Alpha("Picture", 1, 0, 0.55f, 0.25f)
            .SetActive("Picture", 0.8f, false);
        var animator = SceneParts.Retriggered(obj, "Show", show);
        var settings = obj.AddComponent<ScoreSettings>();
        settings.ScoreCountSetting = count;
        settings.Score = picture;
        settings.ScoreAnimator = animator;
        ScorePictures.LoadInto(settings);
        return settings;
    }
}
