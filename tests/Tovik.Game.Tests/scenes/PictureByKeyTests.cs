/*
 * Follows the reference count of a keyed picture from binding to destruction, for UI images,
 * sprites and the parts of a skeleton rig. Each test binds a picture, steps the host until it
 * arrives or cuts the load short, destroys the owner and expects the count to return to zero. A
 * counting synchronization context checks besides that a load does not register itself with
 * whichever context was current when the object woke.
 */
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik.Tests.SceneContent;

public class PictureByKeyTests : GameTest
{
    private const string Key = "PopupPanel";

    /// <summary>Counts the operations begun under it, as a test runner does to wait for them.</summary>
    private sealed class CountingContext : SynchronizationContext
    {
        /// <summary>
        /// An async void method reports its start and its end to the context it began under, so a
        /// value above zero means that such work is still open.
        /// </summary>
        public int Outstanding;

        public override void OperationStarted() => Interlocked.Increment(ref Outstanding);

        public override void OperationCompleted() => Interlocked.Decrement(ref Outstanding);
    }

    /// <summary>Built the way the scene builders build, so the key is set before the object wakes.</summary>
    private static Image Picture(string key = Key)
    {
        using var scope = BuildScope.Begin();
        return PictureByKey.Show(new SceneObject("picture", rect: true), key);
    }

    [Fact]
    public void A_picture_woken_under_a_foreign_context_leaves_it_nothing_to_wait_for_and_still_arrives()
    {
        var frame = SynchronizationContext.Current;
        var foreign = new CountingContext();
        SynchronizationContext.SetSynchronizationContext(foreign);
        Image image;
        try
        {
            image = Picture();
        }
        finally
        {
            // The frame's own context is put back even if building throws, because the host steps
            // that follow run on this thread.
            SynchronizationContext.SetSynchronizationContext(frame);
        }

        // Read before any frame is stepped, so a load that had registered with the foreign context
        // and was still under way would show here as 1.
        Assert.Equal(0, foreign.Outstanding);
        Assert.True(Host.RunUntil(() => image.Picture != null, 10), "the picture never arrived");
        Assert.Equal(1, Host.Runtime.Assets.ReferenceCount(Key));
    }

    /// <summary>A picture bound the three ways the builders bind one; hands back the object and how to read what arrived.</summary>
    private static (SceneObject Owner, Func<Picture?> Shown) Bound(string how)
    {
        // The functions handed back read the property at each call, so a picture that arrives
        // after this method returns is still seen.
        switch (how)
        {
            case "image":
                var image = Picture();
                return (image.SceneObject, () => image.Picture);
            case "sprite":
                SpriteRenderer sprite;
                using (BuildScope.Begin())
                {
                    sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
                    PictureByKey.Show(sprite, Key);
                }

                return (sprite.SceneObject, () => sprite.Picture);
            default:
                // Bound at run time, outside a build scope: the binder wakes before it knows its key.
                var late = PictureByKey.Show(new SceneObject("late", rect: true), Key);
                return (late.SceneObject, () => late.Picture);
        }
    }

    [Theory]
    [InlineData("image", false)]
    [InlineData("image", true)]
    [InlineData("sprite", false)]
    [InlineData("sprite", true)]
    [InlineData("outside a build scope", true)]
    public void Destroying_the_object_gives_the_picture_back_whether_or_not_it_had_arrived(string how, bool arrived)
    {
        var (owner, shown) = Bound(how);
        if (arrived)
        {
            Assert.True(Host.RunUntil(() => shown() != null, 10), "the picture never arrived");
            Assert.Equal(1, Host.Runtime.Assets.ReferenceCount(Key));
        }

        // When the picture is not awaited, no frame is stepped between binding and this call, so
        // the owner goes before the test has seen a picture. The steps after it give the release
        // time to happen before the count is read.
        SceneObject.Destroy(owner);
        Host.Step(3);

        Assert.Equal(0, Host.Runtime.Assets.ReferenceCount(Key));
        Assert.Equal(0, Logged(LogLevel.Warning, Key));
    }

    [Fact]
    public void An_unknown_key_is_reported_and_leaves_the_image_blank()
    {
        var image = Picture("NoSuchPicture");
        Host.Step(3);

        Assert.Null(image.Picture);
        Assert.Equal(1, Logged(LogLevel.Error, "NoSuchPicture"));
    }

    [Fact]
    public void A_rig_gives_back_its_parts_pictures_when_it_is_rebuilt_and_when_it_goes()
    {
        var rig = new SceneObject("rig").AddComponent<SkeletonAnimation>();
        var skeleton = GameplayRigs.Explosion();
        // Parts may share a picture, so the keys are made distinct and each is counted once.
        var keys = skeleton.Parts.Select(p => p.PictureKey).Distinct().ToArray();
        int[] Held() => [.. keys.Select(Host.Runtime.Assets.ReferenceCount)];
        rig.Skeleton = skeleton;
        Assert.True(Host.RunUntil(() => rig.Parts.All(p => p.Picture != null), 10), "the parts never got their pictures");
        var once = Held();
        Assert.All(once, count => Assert.True(count > 0));

        // Assigning the same skeleton again rebuilds the parts. The counts must match the first
        // build, for if the old parts kept their references the counts would be higher.
        rig.Skeleton = skeleton;
        Assert.True(Host.RunUntil(() => rig.Parts.All(p => p.Picture != null), 10));
        Host.Step(2);
        Assert.Equal(once, Held());

        SceneObject.Destroy(rig.SceneObject);
        Host.Step(3);
        Assert.All(Held(), count => Assert.Equal(0, count));
    }
}
