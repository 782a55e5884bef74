/*
 * Adds the component to two objects in turn, steps one frame, and checks that the first stays as
 * the persistent Instance while the second's whole object is destroyed.
 */
using Tovik.Engine;

namespace Tovik.Tests.Services;

public class IapApplicationQuitTempFixTests : GameTest
{
    [Fact]
    public void A_later_instance_removes_its_own_object_and_leaves_the_first_in_place()
    {
        var first = new SceneObject("first").AddComponent<IapApplicationQuitTempFix>();
        var second = new SceneObject("second");
        second.AddComponent<IapApplicationQuitTempFix>();
        Host.Step();

        Assert.Same(first, IapApplicationQuitTempFix.Instance);
        Assert.True(first.SceneObject.IsPersistent);
        Assert.True(second.IsDestroyed);
    }
}
