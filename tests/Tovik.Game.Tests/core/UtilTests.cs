/*
 * Pins the one-shot callback helper and the two time formatters. The callback tests pass a field
 * by reference and check both how often the delegate ran and what the field holds afterwards.
 */
namespace Tovik.Tests.Core;

public class UtilTests
{
    private Action? _callback;
    private Action<int, string>? _pair;

    [Fact]
    public void ExecuteCallback_keeps_a_callback_set_again_from_inside()
    {
        var calls = 0;
        // Adding 100 shows in the count which delegate ran: 1 means only the outer one, 101 would
        // mean both.
        Action replacement = () => calls += 100;
        _callback = () =>
        {
            calls++;
            // This survives only if the helper empties the field before it invokes; clearing it
            // afterwards would lose the replacement.
            _callback = replacement;
        };

        Util.ExecuteCallback(ref _callback);

        Assert.Equal(1, calls);
        Assert.Same(replacement, _callback);
    }

    [Fact]
    public void ExecuteCallback_fires_once_even_when_the_callback_re_enters()
    {
        var calls = 0;
        _callback = () =>
        {
            calls++;
            // The field is already null at this point, so the inner call does nothing and cannot
            // recurse.
            Util.ExecuteCallback(ref _callback);
        };

        Util.ExecuteCallback(ref _callback);
        Util.ExecuteCallback(ref _callback);

        Assert.Equal(1, calls);
        Assert.Null(_callback);
    }

    [Fact]
    public void ExecuteCallback_passes_its_arguments_and_clears_the_reference()
    {
        (int, string)? seen = null;
        _pair = (a, b) => seen = (a, b);

        Util.ExecuteCallback(ref _pair, 7, "x");
        // The first call cleared the field, so the 8 and "y" reach nobody.
        Util.ExecuteCallback(ref _pair, 8, "y");

        Assert.Equal((7, "x"), seen);
    }

    [Theory]
    [InlineData(5, 2, "05")]
    [InlineData(123, 2, "123")]
    [InlineData(7, 4, "0007")]
    public void TimePadding_pads_to_the_width(int number, int padding, string expected) =>
        Assert.Equal(expected, Util.TimePadding(number, padding));

    /// <summary>
    /// Minutes do not roll over into hours: 6000 seconds is 100 minutes and stays "100:00".
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(6000, "100:00")]
    public void TimeFormatMinuteSecond_splits_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Util.TimeFormatMinuteSecond(seconds));
}
