/*
 * Checks the order in which SequenceAction runs steps, the callback after each step and the final
 * callback. StartSequence runs the first step itself, and each NextSequence runs one more; a
 * shared log records the order.
 */
namespace Tovik.Tests.Core;

public class SequenceActionTests
{
    [Fact]
    public void An_unset_step_is_skipped_without_firing_the_every_step_callback()
    {
        var log = new List<string>();
        var sequence = new SequenceAction();
        Action?[] steps =
        [
            () => log.Add("one"),
            null,
            () => log.Add("three"),
        ];

        sequence.StartSequence(steps, () => log.Add("complete"), () => log.Add("every"));
        Assert.Equal(["one", "every"], log);

        // Steps advance only when told to; the unset entry is passed over.
        sequence.NextSequence();
        Assert.Equal(["one", "every", "three", "every"], log);

        sequence.NextSequence();
        // The call before this one finds no step left and completes the sequence; this extra one
        // must add nothing, so "complete" appears once.
        sequence.NextSequence();
        Assert.Equal(["one", "every", "three", "every", "complete"], log);
    }

    [Fact]
    public void A_step_that_advances_from_inside_runs_the_inner_step_first()
    {
        var log = new List<string>();
        var sequence = new SequenceAction();
        Action?[] steps =
        [
            () =>
            {
                log.Add("one");
                sequence.NextSequence();
            },
            () =>
            {
                log.Add("two");
                sequence.NextSequence();
            },
        ];

        sequence.StartSequence(steps, () => log.Add("complete"), () => log.Add("every"));

        // The every-step callback fires only after its step returns. Step two and the completion
        // run inside step one, so both "every" entries come last, the inner one first.
        Assert.Equal(["one", "two", "complete", "every", "every"], log);
    }

    [Fact]
    public void Restarting_replaces_the_list_and_next_before_start_does_nothing()
    {
        var log = new List<string>();
        var sequence = new SequenceAction();
        // There is no list yet, so this call must neither throw nor log.
        sequence.NextSequence();

        sequence.StartSequence([() => log.Add("old")], () => log.Add("old done"));
        // The old sequence is replaced before it completes, so "old done" never appears.
        sequence.StartSequence([() => log.Add("new")], () => log.Add("new done"));
        sequence.NextSequence();
        sequence.NextSequence();

        Assert.Equal(["old", "new", "new done"], log);
    }
}
