namespace Tovik.EndToEnd.Tests.Support;

/// <summary>A test that drives a real browser; skipped with the reason outside CI when none is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute() => Skip = Browser.SkipReason;
}
