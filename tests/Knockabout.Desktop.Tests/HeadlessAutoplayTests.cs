using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>The City level played headless by the autoplay bot, through the same input path as a player's clicks.</summary>
public class HeadlessAutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void Autoplay_in_the_city_hits_the_boss_costs_him_health_and_earns_money_round_after_round()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-autoplay").FullName;
        // A City play takes the autoplay's bricks up to about two minutes: room for a play or two (and no later,
        // when a broken prop's piece drops out of sight on purpose, as the lowest body would count it: with
        // seed 2 it does by 126 s). With seed 1 he is knocked down in the first play.
        var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--frames", "8700", "--data-dir", dir, "--seed", "1");
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Notification-OnHit", log);
        Assert.Contains("FALLING DOWN", log);
        Assert.Contains("Notification-OnBossStop", log);
        Assert.DoesNotContain("ERROR", log);

        // Each restart saves the game state first: the rounds played and the money earned are in the store.
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var root = saved.RootElement;
        Assert.True(root.GetProperty("falls").GetInt32() >= 1, root.ToString());
        Assert.True(root.GetProperty("moneyCount").GetInt32() > 0, root.ToString());

        // The run's closing summary counts the same plays and deaths, and found every body in the world.
        var summary = System.Text.RegularExpressions.Regex.Match(log, @"Plays: (\d+) \((\d+) MISSION COMPLETE, (\d+) MISSION FAILED\).*lowest body y (-?[\d.]+) .*not a number: 0");
        Assert.True(summary.Success, log);
        Assert.Equal(root.GetProperty("falls").GetInt32(), int.Parse(summary.Groups[1].Value));
        Assert.Equal(root.TryGetProperty("lethalFalls", out var deaths) ? deaths.GetInt32() : 0, int.Parse(summary.Groups[2].Value));
        Assert.True(float.Parse(summary.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture) > -1f, summary.Value);
    }

    [Fact]
    public void The_weapon_given_on_the_command_line_is_thrown_and_the_save_keeps_its_own()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-weapon").FullName;
        var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--frames", "900", "--data-dir", dir, "--seed", "5", "--weapon", "Knife");
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Weapon for this run: Knife", log);
        // The knife kills the boss outright once it reaches him.
        Assert.Contains("TRIGGER KNIFE", log);
        Assert.DoesNotContain("ERROR", log);
        var progress = Path.Combine(dir, "progress.json");
        if (File.Exists(progress))
        {
            using var saved = JsonDocument.Parse(File.ReadAllText(progress));
            Assert.False(saved.RootElement.TryGetProperty("currentWeaponID", out var id) && id.GetInt32() == 7, saved.RootElement.ToString());
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_hit_for_hit_in_other_processes()
    {
        // Long enough for a dozen City plays, where a grazing touch that paid in one process and not in
        // another showed in one run of three; the three run side by side.
        string Play()
        {
            var dir = Directory.CreateTempSubdirectory("knockabout-repeat").FullName;
            var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--frames", "20000", "--data-dir", dir, "--seed", "1");
            Assert.Equal(0, code);
            // Timings differ from run to run; what happened must not: every hit and its place among the
            // other events, the frame each payment landed on and the money after it (the summary's trail).
            var events = log.Split('\n').Where(l => l.Contains("Notification-") || l.Contains("SELECT") || l.Contains("FALLING")
                || l.Contains("Replay recorded") || l.Contains("Plays: "));
            return string.Join("\n", events) + "\n" + File.ReadAllText(Path.Combine(dir, "progress.json"));
        }

        var plays = Enumerable.Range(0, 3).AsParallel().Select(_ => Play()).ToArray();
        Assert.Contains("Notification-OnHit", plays[0]);
        Assert.Contains("money paid on", plays[0]);
        Assert.Equal(plays[0], plays[1]);
        Assert.Equal(plays[0], plays[2]);
    }

    [Fact]
    public void A_play_that_ends_just_before_the_frame_limit_is_saved()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-endsave").FullName;
        // With seed 2 the autoplay's first City play ends (the result window opens) a few frames before 3816.
        var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--frames", "3816", "--data-dir", dir, "--seed", "2");
        Assert.Equal(0, code);
        Assert.Contains("Notification-OnBossStop", log);

        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        Assert.Equal(1, saved.RootElement.GetProperty("falls").GetInt32());
        Assert.True(saved.RootElement.GetProperty("moneyCount").GetInt32() > 0, saved.RootElement.ToString());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)]  // SIGINT
    public async Task A_signal_mid_play_ends_the_game_cleanly_and_keeps_at_least_the_last_ended_play(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-signal").FullName;
        var store = Path.Combine(dir, "progress.json");
        using var p = Process.Start(GameProcess.Direct("--headless", "--scene", "1", "--autoplay", "--data-dir", dir, "--seed", "5"))!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // Wait for the first end of play to reach the disk, then let the next play run a little.
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            int savedFalls = 0, savedMoney = 0;
            while (savedFalls < 1)
            {
                Assert.True(DateTime.UtcNow < deadline, "no play ended within 2 minutes:\n" + string.Join("\n", lines));
                Assert.False(p.HasExited, "the game stopped by itself:\n" + string.Join("\n", lines));
                await Task.Delay(20);
                if (!File.Exists(store)) continue;
                using var atEnd = JsonDocument.Parse(File.ReadAllText(store));
                savedFalls = atEnd.RootElement.GetProperty("falls").GetInt32();
                savedMoney = atEnd.RootElement.GetProperty("moneyCount").GetInt32();
            }
            await Task.Delay(300);

            Assert.Equal(0, kill(p.Id, signal));
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

            var log = string.Join("\n", lines);
            output.WriteLine(log.Length > 4000 ? log[^4000..] : log);
            Assert.Equal(0, p.ExitCode);
            Assert.Contains($"Stopped by {(signal == 15 ? "SIGTERM" : "SIGINT")}", log);
            using var saved = JsonDocument.Parse(File.ReadAllText(store));
            Assert.True(saved.RootElement.GetProperty("falls").GetInt32() >= savedFalls, saved.RootElement.ToString());
            Assert.True(saved.RootElement.GetProperty("moneyCount").GetInt32() >= savedMoney, saved.RootElement.ToString());
            Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".tmp-"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private GameProcess.Result Run(params string[] args) => GameProcess.Run(GameProcess.Direct(args), TimeSpan.FromMinutes(3), output.WriteLine);
}
