/*
 * Builds the world under one root and returns the parts that the run's components need. Only the
 * left side is given in numbers; the right side is its mirror image across x = 0. ApexOf places
 * both the trigger point and the crosshair zone of a side, so the two coincide as long as both use
 * the same start, finish and ApexHeight. The two sides are made before the pool, because each
 * obstacle holds a reference to both and can fly from either.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.Physics;

namespace Tovik;

/// <summary>
/// The world of a run, in world units under a camera 10.8 units tall: sky and field, the launch
/// houses and target points on both sides, the two crosshair zones where the arcs peak, the
/// end-of-flight area under the field that every arc falls into, the shooter in the middle and
/// the pool of obstacles parked off screen.
/// </summary>
public static class GameWorldBuilder
{
    /// <summary>Enough obstacles for the densest beats: the slowest flight lasts about 6 s and beats come at most every 0.5 s.</summary>
    public const int PoolSize = 24;

    /// <summary>
    /// Measured from the launch point, not from the ground: a start at y = -4.2 peaks at y = 2.8,
    /// well inside the view, whose top is at 5.4.
    /// </summary>
    public const float ApexHeight = 7;

    /// <summary>
    /// With the obstacle radius of 0.3, the two circles touch once their centres are 1.1 units
    /// apart, at unit scale. Changing either radius changes how early and how late a shot can
    /// count.
    /// </summary>
    public const float ZoneRadius = 0.8f;

    public const float ObstacleRadius = 0.3f;

    /// <summary>
    /// x = -9.6 is the left edge of the 16:9 view, which is 19.2 units wide at a height of 10.8.
    /// </summary>
    public static readonly Vector3 LeftStart = new(-9.6f, -4.2f, 0);

    /// <summary>
    /// Lies below the bottom edge of the view at y = -5.4, so a flight leaves the screen before it
    /// gets here.
    /// </summary>
    public static readonly Vector3 LeftFinish = new(-2.5f, -6.5f, 0);

    public static readonly Vector3 ShooterFeet = new(0, -4.35f, 0);

    /// <summary>Where the arcs from <paramref name="start"/> to <paramref name="finish"/> peak; the crosshair sits there.</summary>
    public static Vector3 ApexOf(Vector3 start, Vector3 finish, float apexHeight)
    {
        // Rising takes time proportional to the root of the climb and falling to the root of the
        // drop; gravity cancels out in the ratio, and the horizontal speed is constant. On the
        // left, dy = -2.3, so share = 2.646 / (2.646 + 3.050) = 0.465 and x = -9.6 + 7.1 * 0.465 =
        // -6.30. The apex height must be positive and not less than dy, otherwise the root gives
        // NaN.
        var dy = finish.Y - start.Y;
        var share = MathF.Sqrt(apexHeight) / (MathF.Sqrt(apexHeight) + MathF.Sqrt(apexHeight - dy));
        return new Vector3(start.X + (finish.X - start.X) * share, start.Y + apexHeight, 0);
    }

    public static GameWorld Build()
    {
        var world = new SceneObject("WorldGame");

        var camera = new SceneObject("Main Camera", parent: world.Transform);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        // This is half the visible height, which gives the 10.8 units the layout is made for.
        cam.OrthographicSize = 5.4f;

        // Both launchers and both crosshairs stay in view in a window narrower than the 16:9 layout.
        cam.MinimumAspect = 16f / 9f;
        cam.BackgroundColor = Theme.Sky;
        var shake = camera.AddComponent<ScreenShake>();

        // Orders build the scene from back to front: sky -100, ground -95, field -90, launch
        // houses 30, then obstacles from 40 upwards.
        Sprite(world, "Sky", "Sky", new Vector3(0, 0.1f, 0), -100);
        Sprite(world, "Field", "Field", new Vector3(0, -3.4f, 0), -90);

        // Under and beside the field, for windows taller or wider than 16:9 (the camera shows more there).
        Sprite(world, "Ground", "Ground", new Vector3(0, -2.6f - 30f, 0), -95, 60);

        // Mirroring keeps both heights, so ApexOf gives the right side the same share and the apex
        // x = 6.30.
        var rightStart = Mirror(LeftStart);
        var rightFinish = Mirror(LeftFinish);
        var left = Side(world, "Left", LeftStart, LeftFinish);
        var right = Side(world, "Right", rightStart, rightFinish);
        Sprite(world, "LeftHouse", "Launcher", LeftStart + new Vector3(0.9f, -0.35f, 0), 30, 0.9f);
        Sprite(world, "RightHouse", "Launcher", rightStart + new Vector3(-0.9f, -0.35f, 0), 30, 0.9f).FlipX = true;

        var end = new SceneObject("EndOfFlight", parent: world.Transform);
        end.Transform.LocalPosition = new Vector3(0, -8, 0);
        // Covers x from -20 to 20 and y from -9 to -7. Its top is half a unit below the finish
        // points, so an obstacle meets it only by falling on past its finish.
        end.AddComponent<BoxCollider2D>().Size = new Vector2(40, 2);
        end.AddComponent<ObstacleCheck>();

        var leftZone = Zone(world, "LeftCrosshair", ApexOf(LeftStart, LeftFinish, ApexHeight));
        var rightZone = Zone(world, "RightCrosshair", ApexOf(rightStart, rightFinish, ApexHeight));

        var shooter = new SceneObject("Character", parent: world.Transform);
        shooter.Transform.LocalPosition = ShooterFeet;

        var explosion = new SceneObject("Explosion", parent: world.Transform);
        var explosionRig = explosion.AddComponent<SkeletonAnimation>();
        explosionRig.SortingOrder = 200;
        explosionRig.Skeleton = GameplayRigs.Explosion();
        // Hidden until a bomb goes off; the rig itself is returned so that the health component
        // can play it.
        explosion.SetActive(false);

        var pool = new SceneObject("Obstacles", parent: world.Transform);
        var obstacles = new List<ObstacleThrow>(PoolSize);
        for (var i = 0; i < PoolSize; i++)
        {
            obstacles.Add(Obstacle(pool, i, left, right));
        }

        return new GameWorld(world, shooter.Transform, leftZone, rightZone, explosionRig, shake, obstacles);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static SpriteRenderer Sprite(SceneObject parent, string name, string picture, Vector3 position, int order, float scale = 1)
    {
        var obj = new SceneObject(name, parent: parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = order;
        PictureByKey.Show(sprite, picture);
        return sprite;
    }

    /// <summary>
    /// Makes three empty marker objects for one side. The trigger is derived from the other two, so
    /// moving a start or finish moves it along.
    /// </summary>
    private static PositionObstacle Side(SceneObject world, string side, Vector3 start, Vector3 finish)
    {
        var startPoint = new SceneObject(side + "Start", parent: world.Transform);
        startPoint.Transform.LocalPosition = start;
        var trigger = new SceneObject(side + "Trigger", parent: world.Transform);
        trigger.Transform.LocalPosition = ApexOf(start, finish, ApexHeight);
        var finishPoint = new SceneObject(side + "Finish", parent: world.Transform);
        finishPoint.Transform.LocalPosition = finish;
        return new PositionObstacle(startPoint, trigger, finishPoint);
    }

    private static SceneObject Zone(SceneObject world, string name, Vector3 position)
    {
        var zone = new SceneObject(name, parent: world.Transform);
        zone.Transform.LocalPosition = position;
        zone.AddComponent<CircleCollider2D>().Radius = ZoneRadius;
        // The renderer gets no picture here, only its drawing order, and sits on a child so that
        // the collider stays on the zone object itself.
        var picture = new SceneObject("Picture", parent: zone.Transform);
        picture.AddComponent<SpriteRenderer>().SortingOrder = 150;
        return zone;
    }

    private static ObstacleThrow Obstacle(SceneObject pool, int index, PositionObstacle left, PositionObstacle right)
    {
        var obj = new SceneObject("Obstacle" + index, parent: pool.Transform);
        obj.Transform.LocalPosition = ObstacleThrow.ParkPosition;
        var body = obj.AddComponent<Rigidbody3D>();
        // With gravity on, a parked obstacle would fall away from its park position.
        body.UseGravity = false;
        obj.AddComponent<CircleCollider2D>().Radius = ObstacleRadius;
        // Each obstacle gets its own order, from 40 for the first to 270 for the last, so
        // overlapping ones have a fixed front and back. Its three looks share the number because
        // only one of them starts visible.
        var order = 40 + index * 10;
        var skeet = Look(obj, "Skeet", GameplayRigs.Clay(), order);
        var pecah = Look(obj, "SkeetPecah", GameplayRigs.ClayBurst(), order);
        var bomb = Look(obj, "Bomb", GameplayRigs.Bomb(), order);
        bomb.SceneObject.AddComponent<RotateInfinite>().Speed = 220;
        bomb.Play("idle", 0);
        // A new obstacle shows the whole clay; the burst and the bomb stay hidden until it takes
        // on one of those looks.
        pecah.SceneObject.SetActive(false);
        bomb.SceneObject.SetActive(false);
        var obstacle = obj.AddComponent<ObstacleThrow>();
        obstacle.Obstacle = body;
        obstacle.LeftPosition = left;
        obstacle.RightPosition = right;
        obstacle.ObstacleType = new ObstacleTypes(skeet, pecah, bomb);
        obstacle.h = ApexHeight;
        return obstacle;
    }

    /// <summary>
    /// Adds one look as a child of the obstacle, so it moves with the body but can be shown or
    /// hidden by itself. No clip is started here; only the bomb gets one, from the caller.
    /// </summary>
    private static SkeletonAnimation Look(SceneObject obstacle, string name, SkeletonData rig, int order)
    {
        var obj = new SceneObject(name, parent: obstacle.Transform);
        var animation = obj.AddComponent<SkeletonAnimation>();
        animation.SortingOrder = order;
        animation.Skeleton = rig;
        return animation;
    }
}
