using Xunit.Abstractions;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// A thrown weapon's effect shows in a real window: the fuel can, thrown at the boss with --weapon,
/// goes up in a fireball that fills part of the view. Skipped where xvfb-run is missing.
/// </summary>
public class WindowWeaponTests(ITestOutputHelper output)
{
    private const string Script = """
        250 click "PLAY"
        300 tap 677 345
        # the can in the air, then the fireball once it has struck him
        304 key F2
        336 key F2
        """;

    [Fact]
    public void A_fuel_can_thrown_at_the_boss_explodes_into_fire_on_the_screen()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run"))))
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("knockabout-weapon").FullName;
        var script = Path.Combine(dir, "throw.txt");
        File.WriteAllText(script, Script);
        var (code, log) = Run(dir, "--scene", "City", "--weapon", "FuelCan", "--input", script, "--frames", "340", "--step", "0.0166667", "--mute", "--seed", "1", "--data-dir", dir);
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Weapon for this run: FuelCan", log);
        Assert.DoesNotContain("ERROR", log);

        var shots = Directory.GetFiles(Path.Combine(dir, "screenshots"), "knockabout-*.png").OrderBy(File.GetLastWriteTimeUtc).ToArray();
        Assert.Equal(2, shots.Length);
        int before = FirePixels(PngImage.Load(shots[0])), after = FirePixels(PngImage.Load(shots[1]));
        Assert.True(after > before + 3000, $"fire-coloured pixels: {before} before the blast, {after} after it");
    }

    // Orange to yellow flame: strong red, middling green, little blue.
    private static int FirePixels(PngImage png)
    {
        int n = 0;
        var p = png.Rgba;
        for (int i = 0; i < p.Length; i += 4)
            if (p[i] > 220 && p[i + 1] is > 60 and < 190 && p[i + 2] < 90) n++;
        return n;
    }

    private GameProcess.Result Run(string workDir, params string[] args) =>
        GameProcess.Run(GameProcess.OnVirtualDisplay(workDir, args), TimeSpan.FromMinutes(5), output.WriteLine, keepChars: 6000);
}
