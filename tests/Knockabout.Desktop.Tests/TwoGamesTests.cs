using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Knockabout.Engine.Storage;
using Knockabout.TestSupport;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Two games on one data folder, in processes of their own: the second one says so and saves nothing,
/// so the first one's progress is never written over; a game that was killed leaves nothing behind that
/// keeps the next one from saving.
/// </summary>
[Collection("GameState")]
public sealed class TwoGamesTests(ITestOutputHelper output)
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private const string Progress = "{\n  \"moneyCount\": 777\n}\n";

    [Fact]
    public void A_second_game_on_a_held_data_folder_says_so_plays_and_saves_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-two-games").FullName;
        var store = Path.Combine(dir, JsonFileStore.DefaultFileName);
        File.WriteAllText(store, Progress);
        using var first = Game.Start(dir, "--scene", "0", "--frames", "100000000");
        try
        {
            first.WaitFor("Seed: ");
            var before = File.ReadAllText(store);

            // A play of the bot's that ends (and would save) well inside its frames.
            var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--seed", "3", "--frames", "3000", "--data-dir", dir);
            Assert.True(code == 0, $"exit code {code}\n{log}");
            Assert.Contains($"Another Knockabout is running with the data folder {dir}", log);
            Assert.Contains("plays without saving", log);
            Assert.Matches(@"money \+[1-9]", log); // it earned, and would have saved
            Assert.Equal(before, File.ReadAllText(store));
            Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".tmp-") || f.Contains("corrupt"));

            // Nor its settings: changed in its settings window, they last its run only.
            var script = Path.Combine(dir, "..", Path.GetFileName(dir) + "-settings.txt");
            File.WriteAllText(script, "150 click \"SETTINGS\"\n220 click \"BLOOD: FULL\"\n226 click \"CALM CAMERA: OFF\"\n");
            var changed = Run("--headless", "--scene", "City", "--input", script, "--frames", "260", "--seed", "1", "--data-dir", dir);
            Assert.True(changed.Code == 0, changed.Output);
            Assert.DoesNotContain("no visible button", changed.Output);
            Assert.Contains("plays without saving", changed.Output);
            Assert.False(File.Exists(Path.Combine(dir, "settings.json")), "the second game wrote its settings into the held folder");
            File.Delete(script);
        }
        finally
        {
            first.Kill();
        }
    }

    [Fact]
    public void A_game_killed_with_SIGKILL_leaves_the_folder_free_for_the_next_one_to_save()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-killed-game").FullName;
        var store = Path.Combine(dir, JsonFileStore.DefaultFileName);
        File.WriteAllText(store, Progress);
        using (var first = Game.Start(dir, "--scene", "0", "--frames", "100000000"))
        {
            first.WaitFor("Seed: ");
            Assert.Equal(0, kill(first.Process.Id, 9));
            Assert.True(first.Process.WaitForExit(30_000));
        }
        Assert.True(File.Exists(Path.Combine(dir, DataFolderLock.FileName)));

        var (code, log) = Run("--headless", "--scene", "1", "--autoplay", "--seed", "3", "--frames", "900", "--data-dir", dir);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.DoesNotContain("Another Knockabout", log);
        using var saved = JsonDocument.Parse(File.ReadAllText(store));
        Assert.True(saved.RootElement.GetProperty("moneyCount").GetInt32() > 777, saved.RootElement.ToString());
    }

    /// <summary>A game running in the background, its log gathered line by line.</summary>
    private sealed class Game : IDisposable
    {
        private readonly ConcurrentQueue<string> _lines = new();

        private Game(Process process) => Process = process;

        public Process Process { get; }

        public static Game Start(string dir, params string[] args)
        {
            var psi = GameProcess.Direct(["--headless", "--data-dir", dir, .. args]);
            var game = new Game(Process.Start(psi)!);
            game.Process.OutputDataReceived += (_, e) => { if (e.Data is not null) game._lines.Enqueue(e.Data); };
            game.Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) game._lines.Enqueue(e.Data); };
            game.Process.BeginOutputReadLine();
            game.Process.BeginErrorReadLine();
            return game;
        }

        // The log says the seed once the store is open, so the folder is held from then on.
        public void WaitFor(string text)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (!_lines.Any(l => l.Contains(text)))
            {
                Assert.False(Process.HasExited, "the game stopped by itself:\n" + string.Join("\n", _lines));
                Assert.True(DateTime.UtcNow < deadline, $"no '{text}' within a minute:\n" + string.Join("\n", _lines));
                Thread.Sleep(20);
            }
        }

        public void Kill()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(30_000);
        }

        public void Dispose()
        {
            Kill();
            Process.Dispose();
        }
    }

    private GameProcess.Result Run(params string[] args) => GameProcess.Run(GameProcess.Direct(args), TimeSpan.FromMinutes(3), output.WriteLine);
}
