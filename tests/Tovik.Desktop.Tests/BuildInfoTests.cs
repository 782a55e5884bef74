/*
 * Checks the version line that BuildInfo.Line makes from an informational version string, first on
 * given strings and then through Program.Main with --version. Text before the plus is the version
 * and text after it the commit; a missing or empty commit reads as unknown, and null gives version
 * 0.0.0.
 */
namespace Tovik.Desktop.Tests;

[Collection("Program entry")]
public sealed class BuildInfoTests
{
    [Theory]
    [InlineData("1.2.3+0123456789abcdef0123456789abcdef01234567", "Pelloria 1.2.3 (commit 0123456789abcdef0123456789abcdef01234567)")]
    [InlineData("1.2.3-beta.1+abc1234", "Pelloria 1.2.3-beta.1 (commit abc1234)")]
    [InlineData("1.2.3", "Pelloria 1.2.3 (commit unknown)")]
    [InlineData("1.2.3+", "Pelloria 1.2.3 (commit unknown)")]
    [InlineData(null, "Pelloria 0.0.0 (commit unknown)")]
    public void The_line_names_the_version_and_the_commit(string? informational, string line) =>
        Assert.Equal(line, BuildInfo.Line(informational));

    [Fact]
    public void Version_prints_the_line_of_this_build_and_starts_nothing()
    {
        // Console.Out is shared by the whole process, so the finally puts the old writer back even
        // when the assertion fails.
        var before = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(["--version", "--data-dir", "/nonexistent/never-made"]));
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(BuildInfo.Line(), output.ToString().TrimEnd());
        Assert.StartsWith("Pelloria 1.", output.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists("/nonexistent/never-made"));
    }
}
