/*
 * Checks quality levels, the opening of web pages and the screen service without touching the real
 * desktop. SystemWebPageOpener gets two delegates: one answers whether a path exists, the other
 * receives the ProcessStartInfo in place of a real start. The tests can therefore choose what is
 * installed, and then inspect the exact command or count that there was none.
 */
using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Tests.Services;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Quality_steps_keep_the_anti_aliasing_until_an_expensive_change_is_asked_for()
    {
        var q = new QualitySettings();
        Assert.Equal(2, q.CurrentLevel);
        Assert.Equal(4, q.AntiAliasing);
        int changes = 0;
        q.Changed += _ => changes++;
        q.DecreaseLevel();
        Assert.Equal(1, q.CurrentLevel);
        Assert.True(q.Shadows);
        Assert.Equal(256, q.ParticleBudget);
        // Level 1 has its own anti-aliasing of 2, as the later increase shows, but a plain step
        // down leaves the 4 in place.
        Assert.Equal(4, q.AntiAliasing);
        q.SetQualityLevel(0);
        Assert.False(q.Shadows);
        // SetQualityLevel, called without a flag, does apply the anti-aliasing of the new level.
        Assert.Equal(0, q.AntiAliasing);
        q.DecreaseLevel();
        Assert.Equal(0, q.CurrentLevel);
        q.IncreaseLevel(applyExpensiveChanges: true);
        Assert.Equal(2, q.AntiAliasing);
        // The decrease at level 0 had nowhere to go and raised no event, so only the first
        // decrease, the set and the increase count.
        Assert.Equal(3, changes);
        // The default levels run from 0 to 2, so 3 is the first index past the end. A set with no
        // levels is refused on construction.
        Assert.Throws<ArgumentOutOfRangeException>(() => q.SetQualityLevel(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => q.SetQualityLevel(-1));
        Assert.Throws<ArgumentException>(() => new QualitySettings([]));
    }

    [Theory]
    [InlineData("https://knockabout.example/privacy", true)]
    [InlineData("http://example.com/a b?x=1", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/\n; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void Only_absolute_http_and_https_addresses_are_opened(string url, bool opens)
    {
        // The recording opener must accept and refuse the same addresses as the system one, so
        // each row goes through both.
        var recorder = new RecordingWebPageOpener();
        Assert.Equal(opens, recorder.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, recorder.Opened.Count);

        var started = new List<ProcessStartInfo>();
        var log = new Log(new MemoryLogSink());
        // Claims that the usual opener of Linux, macOS or Windows is present, so the test does not
        // depend on what the machine has installed.
        var system = new SystemWebPageOpener(log, p => p == "/usr/bin/xdg-open" || p == "/usr/bin/open" || p.EndsWith("explorer.exe"), i => { started.Add(i); return true; });
        Assert.Equal(opens, system.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (!opens) return;
        var info = started[0];
        Assert.False(info.UseShellExecute);
        // A full path means the program is not looked up through the search path.
        Assert.True(Path.IsPathFullyQualified(info.FileName));
        // The address travels as one entry of ArgumentList, which reaches the program as a single
        // argument, so nothing in it can be split off as an option.
        Assert.Equal("", info.Arguments);
        Assert.Single(info.ArgumentList);
        // The comparison minds case, so the row in capitals must come out with a lower-case
        // scheme.
        Assert.StartsWith("http", info.ArgumentList[0]);
        // The row with "a b" must have its space escaped by now.
        Assert.DoesNotContain(' ', info.ArgumentList[0]);
    }

    [Theory]
    [InlineData("privacy.html", true)]
    [InlineData("docs/Help.HTM", true)]
    [InlineData("../privacy.html", false)]
    [InlineData("docs/../../privacy.html", false)]
    [InlineData("/etc/privacy.html", false)]
    [InlineData("privacy.sh", false)]
    [InlineData("privacy", false)]
    [InlineData("https://example.com/privacy.html", false)]
    [InlineData("file:privacy.html", false)]
    [InlineData("privacy\n.html", false)]
    [InlineData("", false)]
    public void Own_pages_are_pages_inside_the_games_folder_opened_by_file_address_without_a_shell(string name, bool opens)
    {
        var root = Path.Combine(Path.GetTempPath(), "knockabout-own-pages");
        var started = new List<ProcessStartInfo>();
        var sink = new MemoryLogSink();
        // Each path under the root counts as existing, so a name such as "privacy.sh" is refused
        // for its form and not because the file is missing. The folder itself need not exist.
        var system = new SystemWebPageOpener(new Log(sink), p => p == "/usr/bin/xdg-open" || p.StartsWith(root, StringComparison.Ordinal) || p.EndsWith("explorer.exe"),
            i => { started.Add(i); return true; }, root);
        Assert.Equal(opens, system.OpenOwnPage(name));
        Assert.Equal(opens ? 1 : 0, started.Count);
        if (!opens)
        {
            // A refusal is not silent: besides returning false it logs an error.
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
            return;
        }
        var info = started[0];
        Assert.False(info.UseShellExecute);
        var address = new Uri(Assert.Single(info.ArgumentList));
        Assert.True(address.IsFile);
        // LocalPath turns the file address back into a plain path, which must still lie under the
        // game's folder.
        Assert.StartsWith(Path.GetFullPath(root), address.LocalPath);
    }

    [Fact]
    public void A_setting_opens_as_an_address_or_as_an_own_page_and_a_missing_page_is_an_error()
    {
        var started = new List<ProcessStartInfo>();
        var sink = new MemoryLogSink();
        // Only the openers exist for this delegate, so the web address can open while the
        // well-formed page name fails as a missing file.
        IWebPageOpener system = new SystemWebPageOpener(new Log(sink), p => p == "/usr/bin/xdg-open" || p.EndsWith("explorer.exe"), i => { started.Add(i); return true; }, "/opt/knockabout");
        Assert.True(system.Open("https://knockabout.example/privacy"));
        Assert.False(system.Open("privacy.html"));
        Assert.Single(started);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_installed_opener_nothing_is_started_and_the_error_is_logged()
    {
        var sink = new MemoryLogSink();
        int starts = 0;
        // No path exists, so the search for an opener comes up empty; the counter would show a
        // start tried all the same.
        var system = new SystemWebPageOpener(new Log(sink), _ => false, _ => { starts++; return true; });
        Assert.False(system.OpenUrl("https://example.com"));
        Assert.Equal(0, starts);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_headless_screen_records_requests_and_the_layout_follows()
    {
        var host = new GameHost();
        var screen = (HeadlessScreenService)host.Services.Get<IScreenService>();
        Assert.Equal(1280, screen.Width);
        screen.SetResolution(800, 480, fullScreen: true);
        // No frame runs between the request and this check, so the input side sees the new size at
        // once.
        Assert.Equal(new Vector2(800, 480), host.Input.ScreenSize);
        Assert.True(screen.FullScreen);
        Assert.Single(screen.Requests);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetResolution(0, 480, false));
        // The refused request with zero width must not be recorded either.
        Assert.Single(screen.Requests);
    }
}
