using System.Diagnostics;
using System.Text.Json.Nodes;
using Knockabout.Game.Replay;
using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// --replay from the command line, in a process of its own (a fresh run, not the one that played): a saved
/// play runs again headless and says whether it went as recorded; a bad file is refused with exit code 2
/// and its reason, and the player's saved progress is never opened.
/// </summary>
[Collection("GameState")]
public sealed class ReplayCommandLineTests(ITestOutputHelper output)
{
    private const string Progress = "{\n  \"moneyCount\": 777,\n  \"falls\": 3\n}";

    // A City play by the bot, saved as the result window's SAVE REPLAY would.
    private static string SavedPlay(string dir, int seed, int scene = 1)
    {
        Assert.True(PinnedHashing.Pinned, "the hash seed of the test process is not pinned: plays recorded here would replay otherwise in the game");
        var run = new ReplayTests.TracedRun(seed);
        run.Host.Start(scene);
        run.PlayUntilRecorded(1);
        return ReplayFile.Save(run.Director.Last!, dir, DateTime.Now);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)] // its hits go on after the recording ends, while the result comes up
    [InlineData(6, 4)] // the factory, whose world has its car and machinery
    [InlineData(5, 3)] // the port: water, the shark, props that break
    public void A_saved_play_replays_headless_in_a_new_process_as_recorded_and_opens_no_progress(int seed, int scene)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-cli").FullName;
        var file = SavedPlay(dir, seed, scene);
        var recorded = ReplayFile.Load(file).outcome;
        File.WriteAllText(Path.Combine(dir, "progress.json"), Progress);

        var (code, log) = Run("--replay", file, "--headless", "--data-dir", dir);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains($"Replay: {recorded.Summary} (as recorded)", log);
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(dir, "progress.json")));
        Assert.DoesNotContain("ERROR", log);
    }

    [Fact]
    public void A_replay_that_goes_otherwise_than_its_file_says_exits_with_code_3_and_says_both()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-differs").FullName;
        var file = SavedPlay(dir, 4);
        int money = ReplayFile.Load(file).outcome.moneyEarned;
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        node["outcome"]!["moneyEarned"] = money + 1;
        File.WriteAllText(file, node.ToJsonString());

        var (code, log) = Run("--replay", file, "--headless", "--data-dir", dir);
        Assert.True(code == 3, $"exit code {code}\n{log}");
        Assert.Contains($"{money}$ earned", log);
        Assert.Contains($"(recorded: ", log);
        Assert.Contains($"{money + 1}$ earned", log);
    }

    [Theory]
    [InlineData("damaged", "not a readable replay")]
    [InlineData("truncated", "not a readable replay")]
    [InlineData("future", "made by a newer version of the game")]
    [InlineData("other content version", "made by another version of the game (content version")]
    [InlineData("version 1", "made by an earlier version of the game (replay version 1")]
    [InlineData("no such level", "its level 'Atlantis' (scene 42) does not exist in this game")]
    [InlineData("renamed level", "its level 'Citadel' (scene 1) does not exist in this game")]
    [InlineData("too long", "the play lasts 45 min, longer than the 30 min a replay may last")]
    [InlineData("folder", "is a directory")]
    [InlineData("missing", "Could not find file")]
    public void A_bad_replay_file_exits_with_code_2_says_why_and_leaves_the_progress_alone(string damage, string message)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-bad").FullName;
        var good = ReplayFile.ToJson(ReplayFile.Load(SavedFile.Value));
        var file = Path.Combine(dir, "bad.json");
        var node = JsonNode.Parse(good)!;
        switch (damage)
        {
            case "damaged": File.WriteAllText(file, good.Replace("\"frames\"", "\"fr@mes\"")[..^3] + "\u0000\u0001"); break;
            case "truncated": File.WriteAllText(file, good[..(good.Length * 2 / 3)]); break;
            case "future": node["version"] = 9; File.WriteAllText(file, node.ToJsonString()); break;
            case "other content version": node["contentVersion"] = Knockabout.Game.Core.ContentVersion.Current + 1; File.WriteAllText(file, node.ToJsonString()); break;
            case "version 1": node["version"] = 1; node.AsObject().Remove("contentVersion"); File.WriteAllText(file, node.ToJsonString()); break;
            case "no such level": node["scene"] = 42; node["level"] = "Atlantis"; File.WriteAllText(file, node.ToJsonString()); break;
            case "renamed level": node["level"] = "Citadel"; File.WriteAllText(file, node.ToJsonString()); break;
            case "too long":
                // 45 minutes of idle frames: the first with its step, each next one a byte for "the same again".
                var idle = new byte[8 + 45 * 60 * 60];
                idle[0] = 1;
                System.Buffers.Binary.BinaryPrimitives.WriteDoubleLittleEndian(idle.AsSpan(1), 1.0 / 60);
                node["frames"] = Convert.ToBase64String(idle);
                node["frameCount"] = 45 * 60 * 60;
                File.WriteAllText(file, node.ToJsonString());
                break;
            case "folder": Directory.CreateDirectory(file); break;
            case "missing": break;
        }
        File.WriteAllText(Path.Combine(dir, "progress.json"), Progress);
        var before = File.GetLastWriteTimeUtc(Path.Combine(dir, "progress.json"));

        var (code, log) = Run("--replay", file, "--headless", "--data-dir", dir);
        Assert.True(code == 2, $"exit code {code}\n{log}");
        Assert.Contains($"--replay: '{file}'", log);
        Assert.Contains(message, log);
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(dir, "progress.json")));
        Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(dir, "progress.json")));
        // Nothing new in the data folder: no replays folder, no corrupt-file copy, no temporary files.
        string[] expected = damage == "missing" ? ["progress.json"] : ["bad.json", "progress.json"];
        Assert.Equal(expected, Directory.GetFileSystemEntries(dir).Select(f => Path.GetFileName(f)!).Order().ToArray());
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void A_replay_file_deleted_or_replaced_while_it_plays_is_judged_by_what_was_read_at_the_start(string change)
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-replay-gone").FullName;
        var file = Path.Combine(dir, "play.json");
        File.Copy(SavedFile.Value, file);
        var recorded = ReplayFile.Load(file).outcome;

        // The level starts once the file is read: the play itself is still to come.
        var (code, log) = Run(["--replay", file, "--headless", "--data-dir", dir], onLine: line =>
        {
            if (!line.Contains("Replay: City,")) return;
            if (change == "deleted") File.Delete(file);
            else File.WriteAllText(file, "{\"not\": \"a replay any more\"}");
        });
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains($"Replay: {recorded.Summary} (as recorded)", log);
    }

    private static readonly Lazy<string> SavedFile = new(() => SavedPlay(Directory.CreateTempSubdirectory("knockabout-replay-good").FullName, 3));

    private GameProcess.Result Run(params string[] args) => Run(args, onLine: null);

    // onLine sees each line of the log as it is written, while the game runs.
    private GameProcess.Result Run(string[] args, Action<string>? onLine) =>
        GameProcess.Run(GameProcess.Direct(args), TimeSpan.FromMinutes(3), output.WriteLine, onLine: onLine);
}
