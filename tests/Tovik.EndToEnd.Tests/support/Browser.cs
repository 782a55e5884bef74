using OpenQA.Selenium.Chrome;

namespace Tovik.EndToEnd.Tests.Support;

/// <summary>
/// Headless Chromium driven through its driver, as installed by the system's packages. Outside CI the
/// browser tests skip, saying so, when none is installed; in CI (CI=true) they run and fail instead.
/// </summary>
public static class Browser
{
    private static readonly string[] _browsers = ["/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/bin/google-chrome"];
    private static readonly string[] _drivers = ["/usr/bin/chromedriver", "/usr/lib/chromium/chromedriver"];

    private static string? BrowserPath => _browsers.FirstOrDefault(File.Exists);

    private static string? DriverPath => _drivers.FirstOrDefault(File.Exists);

    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why the browser tests skip, or null when they run.</summary>
    public static string? SkipReason => InCi || (BrowserPath is not null && DriverPath is not null)
        ? null
        : "No Chromium and chromium-driver installed (apt-get install chromium chromium-driver); the browser tests skip outside CI.";

    public static ChromeDriver Start()
    {
        var browser = BrowserPath ?? throw new InvalidOperationException("Chromium is not installed: " + string.Join(", ", _browsers));
        var driver = DriverPath ?? throw new InvalidOperationException("chromium-driver is not installed: " + string.Join(", ", _drivers));
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driver)!, Path.GetFileName(driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = browser };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--user-data-dir=" + Directory.CreateTempSubdirectory("tovik-chromium-").FullName);
        // A form sent by a click loads its answer while the test reads on: finding an element waits for it to appear.
        var chrome = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        chrome.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(15);
        return chrome;
    }
}
