/*
 * Builds each rig in code: bones hang from a parent bone, parts put a picture on a bone, and clips
 * hold keys that begin with their time in seconds. Everything is tied together by strings, so a
 * renamed bone, part or clip must be renamed wherever it is used, including where a clip is
 * played. Move, Rotate and Scale take bone names while Alpha takes part names; several pairs, such
 * as "dust" and "Dust", differ only in case. Each call returns a new rig.
 */
using System.Numerics;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>
/// The rigs of the run's animated things: the shooters (a character's parts holding a weapon),
/// the clay, its burst, the bomb and the explosion. Positions are in world units, 100 picture
/// pixels to the unit; the shooter stands on its origin, facing right.
/// </summary>
public static class GameplayRigs
{
    /// <summary>The shooter's arm points up at the crosshairs by this many degrees.</summary>
    public const float AimDegrees = 34;

    /// <summary>
    /// The rig is named with the same key that GameScenePreload uses to load the shooter for this
    /// character and weapon. The character's name also prefixes three picture keys, so each
    /// character needs a _Body, a _Head and an _Arm picture. The chain body, shoulder, hand makes
    /// the weapon follow the arm: at rest the shoulder is 1.55 above the feet, and the hand, 0.9
    /// along an arm raised 34 degrees, is at about (0.77, 2.05).
    /// </summary>
    public static SkeletonData Shooter(ShopId character, ShopId weapon)
    {
        var c = character.ToString();
        var rig = new SkeletonData(CharacterController.KeyOf(character, weapon))
            .Bone("root", null, Vector2.Zero)
            .Bone("body", "root", new Vector2(0, 1.0f))
            .Bone("head", "body", new Vector2(0.04f, 1.32f))
            .Bone("shoulder", "body", new Vector2(0.02f, 0.55f), AimDegrees)
            .Bone("hand", "shoulder", new Vector2(0.9f, 0))
            .Part("Body", "body", c + "_Body", Vector2.Zero)
            .Part("Head", "head", c + "_Head", Vector2.Zero)
            .Part("Weapon", "hand", weapon.ToString(), new Vector2(0.6f, 0.1f), scale: 0.85f)
            .Part("Arm", "shoulder", c + "_Arm", new Vector2(0.46f, 0))
            .Part("Flash", "hand", "MuzzleFlash", new Vector2(1.95f, 0.14f), scale: 0.9f, alpha: 0);
        // The first and last keys of each track are equal, so the clip can repeat without a jump.
        rig.Animation("IDLE", 1.2f)
            .Move("body", (0, 0, 0), (0.6f, 0, -0.04f), (1.2f, 0, 0))
            .Rotate("shoulder", (0, 0), (0.6f, 2.5f), (1.2f, 0))
            .Rotate("head", (0, 0), (0.6f, -3), (1.2f, 0));
        // The kick peaks at 0.08 s and has settled by 0.5 s. The muzzle flash has alpha 0 in the
        // rig itself and shows only through this clip: full until 0.15 s, gone at 0.25 s.
        rig.Animation("SHOOTING", 0.5f)
            .Rotate("shoulder", (0, 0), (0.08f, 14), (0.5f, 0))
            .Move("hand", (0, 0, 0), (0.08f, -0.18f, 0), (0.5f, 0, 0))
            .Move("body", (0, 0, 0), (0.08f, -0.06f, 0), (0.5f, 0, 0))
            .Alpha("Flash", (0, 1), (0.15f, 1), (0.25f, 0))
            .Scale("hand", (0, 1.1f, 1.1f), (0.15f, 1, 1));
        // The body narrows to a quarter of its width at 0.5 s and is back to full width at 1.0 s,
        // so the shooter is hardest to make out at the midpoint.
        rig.Animation("TRANSITION", 1.0f)
            .Scale("body", (0, 1, 1), (0.5f, 0.25f, 1.05f), (1.0f, 1, 1))
            .Rotate("shoulder", (0, 0), (0.5f, -20), (1.0f, 0))
            .Move("body", (0, 0, 0), (0.5f, 0, 0.12f), (1.0f, 0, 0));
        return rig;
    }

    public static SkeletonData Clay()
    {
        var rig = new SkeletonData("Skeet")
            .Bone("root", null, Vector2.Zero)
            .Part("Clay", "root", "Clay", Vector2.Zero, scale: 0.6f);
        // The clip has no keys; it only gives the still clay an "idle" to play.
        rig.Animation("idle", 1);
        return rig;
    }

    /// <summary>The burst: a flash, a puff of dust, and four shards flying apart and falling away.</summary>
    public static SkeletonData ClayBurst()
    {
        var rig = new SkeletonData("SkeetPecah")
            .Bone("root", null, Vector2.Zero)
            .Bone("dust", "root", Vector2.Zero)
            .Bone("flash", "root", Vector2.Zero)
            .Part("Dust", "dust", "ClayDust", Vector2.Zero, scale: 0.6f)
            .Part("Flash", "flash", "ClayFlash", Vector2.Zero, scale: 0.7f);
        (float X, float Y, float Spin)[] shards = [(-0.7f, 0.5f, 200), (0.8f, 0.6f, -240), (-0.5f, -0.4f, 160), (0.6f, -0.3f, -180)];
        // The shards share one picture and start at 0, 90, 180 and 270 degrees so that they don't
        // look alike.
        for (var i = 0; i < shards.Length; i++)
        {
            rig.Bone("shard" + i, "root", Vector2.Zero, i * 90)
               .Part("Shard" + i, "shard" + i, "ClayShard", Vector2.Zero, scale: 0.45f);
        }
        // The flash is gone at 0.6 s, while dust and shards last for the whole 2 s.
        var clip = rig.Animation("pecah", 2.0f)
            .Scale("dust", (0, 0.3f, 0.3f), (0.6f, 1.2f, 1.2f), (2.0f, 1.5f, 1.5f))
            .Alpha("Dust", (0, 0.9f), (0.8f, 0.6f), (2.0f, 0))
            .Scale("flash", (0, 0.4f, 0.4f), (0.2f, 1.3f, 1.3f), (0.6f, 0.2f, 0.2f))
            .Alpha("Flash", (0, 1), (0.3f, 0.9f), (0.6f, 0));
        for (var i = 0; i < shards.Length; i++)
        {
            var (x, y, spin) = shards[i];
            // Shard 0 flies to (-0.7, 0.5) by 0.8 s, then drifts on to (-1.12, -0.7) by 2 s: still
            // outwards, but 1.2 lower, which reads as falling. It stays opaque until 1.4 s and
            // then fades.
            clip.Move("shard" + i, (0, 0, 0), (0.8f, x, y), (2.0f, x * 1.6f, y - 1.2f))
                .Rotate("shard" + i, (0, 0), (2.0f, spin))
                .Alpha("Shard" + i, (0, 1), (1.4f, 1), (2.0f, 0));
        }
        return rig;
    }

    public static SkeletonData Bomb()
    {
        var rig = new SkeletonData("Bomb")
            .Bone("root", null, Vector2.Zero)
            .Bone("ball", "root", Vector2.Zero)
            .Part("Bomb", "ball", "BombBody", Vector2.Zero, scale: 0.75f);
        // A slight squash, wider and lower at 0.3 s, that ends as it began so it can loop. The
        // bomb's turning is not part of the rig; it comes from the RotateInfinite that
        // GameWorldBuilder adds.
        rig.Animation("idle", 0.6f)
            .Scale("ball", (0, 1, 1), (0.3f, 1.06f, 0.96f), (0.6f, 1, 1));
        return rig;
    }

    /// <summary>The explosion "animtion0": a shock ring, a ball of fire throwing out four tongues of fire, and smoke rising after.</summary>
    public static SkeletonData Explosion()
    {
        (string Name, float X, float Y)[] tongues = [("Tongue0", -2.6f, 1.3f), ("Tongue1", 2.7f, 1.0f), ("Tongue2", -1.5f, -1.7f), ("Tongue3", 1.6f, -1.8f)];
        var rig = new SkeletonData("Explosion")
            .Bone("root", null, Vector2.Zero)
            .Bone("smoke", "root", Vector2.Zero)
            .Bone("fire", "root", Vector2.Zero)
            .Bone("ring", "root", Vector2.Zero)
            .Part("Smoke", "smoke", "ExplosionSmoke", new Vector2(0, 0.2f))
            .Part("Fire", "fire", "ExplosionFlash", Vector2.Zero);
        foreach (var (name, _, _) in tongues)
        {
            // Bone and part share a name here, so the clip below can use the one string for both
            // kinds of track. Alpha 0 keeps the tongues unseen outside the clip.
            rig.Bone(name, "root", Vector2.Zero).Part(name, name, "ExplosionFlash", Vector2.Zero, scale: 0.6f, alpha: 0);
        }

        rig.Part("Ring", "ring", "ExplosionRing", Vector2.Zero);
        // The layers end one after another: ring at 0.5 s, tongues at 0.8 s, fire at 0.9 s and
        // smoke at 1.4 s. The clip name is spelled this way on purpose of lookup: whoever plays it
        // must use the same string.
        var clip = rig.Animation("animtion0", 1.4f)
            .Scale("ring", (0, 0.2f, 0.2f), (0.5f, 2.4f, 2.4f))
            .Alpha("Ring", (0, 1), (0.5f, 0))
            .Scale("fire", (0, 0.4f, 0.4f), (0.15f, 1.7f, 1.7f), (0.6f, 1.3f, 1.3f), (0.9f, 0.7f, 0.7f))
            .Rotate("fire", (0, 0), (1.4f, 40))
            .Alpha("Fire", (0, 1), (0.5f, 1), (0.9f, 0))
            .Scale("smoke", (0, 0.5f, 0.5f), (0.6f, 1.8f, 1.8f), (1.4f, 2.3f, 2.3f))
            .Move("smoke", (0, 0, 0), (1.4f, 0, 0.9f))
            .Alpha("Smoke", (0, 0), (0.15f, 0.95f), (0.9f, 0.8f), (1.4f, 0));
        foreach (var (name, x, y) in tongues)
        {
            // Each tongue shoots out to its listed point by 0.45 s, then goes a fifth further and
            // sinks by 0.3: Tongue0 goes to (-2.6, 1.3) and on to (-3.12, 1.26).
            clip.Move(name, (0, 0, 0), (0.45f, x, y), (0.8f, x * 1.2f, y * 1.2f - 0.3f))
                .Scale(name, (0, 1, 1), (0.8f, 0.4f, 0.4f))
                .Rotate(name, (0, 0), (0.8f, 120))
                .Alpha(name, (0, 1), (0.5f, 1), (0.8f, 0));
        }

        return rig;
    }
}
