/*
 * Checks in what order UiEvent runs its callbacks and which of them survive a removal. Listeners
 * append a word to a shared list, so comparing that list proves both the order and the number of
 * calls.
 */
using Tovik.Engine.UI;

namespace Tovik.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Removing_all_listeners_keeps_the_bound_ones_and_bound_ones_run_first()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        click.AddListener(() => calls.Add("runtime"));
        click.AddBoundListener(() => calls.Add("bound"));

        click.Invoke();
        click.RemoveAllListeners();
        click.Invoke();

        Assert.Equal(["bound", "runtime", "bound"], calls);
        Assert.Equal(1, click.BoundCount);
        Assert.Equal(0, click.ListenerCount);
    }

    [Fact]
    public void A_listener_that_changes_the_listeners_takes_effect_from_the_next_invoke()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        void Second() => calls.Add("second");
        // This listener edits the event while it is being invoked. Second still runs in that pass
        // although already removed, and the added callback waits for the next pass.
        click.AddListener(() =>
        {
            calls.Add("first");
            click.RemoveListener(Second);
            click.AddListener(() => calls.Add("third"));
        });
        click.AddListener(Second);

        click.Invoke();
        click.Invoke();

        Assert.Equal(["first", "second", "first", "third"], calls);
    }
}
