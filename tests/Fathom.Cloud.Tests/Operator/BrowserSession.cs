/*
 * Gives a browser test one headless chromium with a single context and page, pointed at a test
 * server. StartOrSkipAsync is the only way to get a session: it finds the executable, launches it
 * and opens the page, or ends the test when there is none. The session owns the whole chain and
 * closes it in DisposeAsync.
 */
using Microsoft.Playwright;

namespace Fathom.Cloud.Tests.Operator;

/// <summary>
/// The system's chromium driven by Playwright (no browser download). Without chromium the calling test is
/// skipped, except under CI=true, where it fails: CI installs chromium and must not pass by skipping.
/// </summary>
public sealed class BrowserSession : IAsyncDisposable
{
    /// <summary>
    /// Tried in this order, and only when FATHOM_CHROMIUM is unset or empty.
    /// </summary>
    private static readonly string[] Candidates = ["/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium"];
    private readonly IPlaywright _playwright;
    private readonly IBrowser _browser;

    private BrowserSession(IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page)
    {
        _playwright = playwright;
        _browser = browser;
        Context = context;
        Page = page;
    }

    public IBrowserContext Context { get; }
    public IPage Page { get; }

    /// <summary>
    /// A path given in the variable is returned without a check that it exists, so a wrong one
    /// shows up as a failed launch and not as a skipped test.
    /// </summary>
    public static string? ChromiumPath() =>
        Environment.GetEnvironmentVariable("FATHOM_CHROMIUM") is { Length: > 0 } given ? given : Candidates.FirstOrDefault(File.Exists);

    public static async Task<BrowserSession> StartOrSkipAsync(Uri baseAddress)
    {
        string? chromium = ChromiumPath();
        if (chromium is null)
        {
            // Assert.Fail and Skip.If(true) both throw, so the code below runs only with a path.
            if (Environment.GetEnvironmentVariable("CI") == "true")
                Assert.Fail("chromium is not installed; .ci/run installs Debian's chromium for the console's browser tests.");
            Skip.If(true, "chromium is not installed (apt-get install chromium)");
        }
        var playwright = await Playwright.CreateAsync();
        // Chromium refuses to run as root with its sandbox on, and --disable-dev-shm-usage keeps
        // it off /dev/shm, which is small in many containers.
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
        });
        // The base address lets tests use relative paths such as "console/login". With JavaScript
        // off, the pages have to work through plain links and forms.
        var context = await browser.NewContextAsync(new BrowserNewContextOptions
        {
            BaseURL = baseAddress.ToString(),
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
            JavaScriptEnabled = false,
        });
        return new BrowserSession(playwright, browser, context, await context.NewPageAsync());
    }

    /// <summary>
    /// Submits the key without checking the outcome, so tests can use it for wrong keys too and
    /// must look at the page afterwards.
    /// </summary>
    public async Task SignInAsync(string key)
    {
        await Page.GotoAsync("console/login");
        await Page.FillAsync("#key", key);
        await Page.ClickAsync("button[type=submit]");
    }

    public async ValueTask DisposeAsync()
    {
        await Context.DisposeAsync();
        await _browser.DisposeAsync();
        _playwright.Dispose();
    }
}
