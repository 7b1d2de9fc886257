using System.Text.Json;
using Knockabout.TestSupport;
using Xunit.Abstractions;

namespace Knockabout.Desktop.Tests;

/// <summary>The records and stars of real plays, kept in the data folder from one run of the game to the next.</summary>
public class GoalsRecordsTests(ITestOutputHelper output)
{
    [Fact]
    public void Records_set_in_one_run_are_there_in_the_next_and_their_kept_replay_plays_as_recorded()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-records").FullName;
        try
        {
            // Under the autoplay's quick throws the factory's plays last half a minute or less: a few of them in
            // 3000 frames (seed 1: three, seed 2: one and the start of the next).
            var (code, log) = Run("--headless", "--scene", "Factory", "--autoplay", "--frames", "3000", "--data-dir", dir, "--seed", "1");
            Assert.True(code == 0, $"exit code {code}\n{log}");
            Assert.Contains("Record replay saved", log);
            var first = Records(dir);
            Assert.True(first.Plays >= 1 && first.Money > 0, first.ToString());
            string money = Path.Combine(dir, "records", "Factory-Money.json");
            Assert.True(File.Exists(money), log);
            // A bounded folder: one file per record kind, whatever the number of plays.
            Assert.InRange(Directory.GetFiles(Path.Combine(dir, "records")).Length, 1, 4);

            // The game again, in the same data folder: the records carry on from the first run's.
            (code, log) = Run("--headless", "--scene", "Factory", "--autoplay", "--frames", "3000", "--data-dir", dir, "--seed", "2");
            Assert.True(code == 0, $"exit code {code}\n{log}");
            var second = Records(dir);
            Assert.True(second.Plays > first.Plays, $"{first} then {second}");
            Assert.True(second.Money >= first.Money, $"{first} then {second}");

            // The kept replay is the play that set the best money.
            (code, log) = Run("--headless", "--replay", money);
            Assert.True(code == 0, $"exit code {code}\n{log}");
            Assert.Contains($"{second.Money}$ earned", log);
            Assert.Contains("(as recorded)", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private readonly record struct Saved(int Plays, int Money);

    private static Saved Records(string dir)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "progress.json")));
        var root = saved.RootElement;
        int Get(string key) => root.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        return new Saved(Get("record.Factory.plays"), Get("record.Factory.money"));
    }

    private GameProcess.Result Run(params string[] args) => GameProcess.Run(GameProcess.Direct(args), TimeSpan.FromMinutes(3), output.WriteLine);
}
