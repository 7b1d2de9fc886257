/*
 * Pins down what the command line accepts and how it refuses. Most tests only parse:
 * CommandLine.Parse returns a result that either should run and carries options, or should not run
 * and carries an exit code and a message, 2 for a mistake and 0 for help or version. The last two
 * tests go through DesktopRunner.Run, which reaches failures that parsing does not settle and
 * plays a short headless game.
 */
using Knockabout.Desktop.Cli;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// The runner tests start the real game in this process, so the class joins the collection whose
/// tests xUnit runs one at a time.
/// </summary>
[Collection("GameState")]
public class CommandLineTests
{
    [Fact]
    public void No_options_runs_the_default_game()
    {
        var o = CommandLine.Parse([]);
        Assert.True(o.ShouldRun);
        // Compared as a whole value, so a default that differs between the parser and GameOptions
        // fails here.
        Assert.Equal(new GameOptions(), o.Options);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(["--scene", "1", "--frames", "600", "--autoplay", "--screenshot", "a.png", "--data-dir", "d",
            "--seed", "42", "--width", "800", "--height", "600", "--mute", "--fullscreen", "--log", "l.txt"]).Options!;
        Assert.Equal("1", o.Scene);
        Assert.Equal(600, o.Frames);
        Assert.True(o.Autoplay);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Mute && o.Fullscreen);
        Assert.Equal("l.txt", o.LogFile);
        // Not among the arguments above, so it must keep its default; together with --screenshot
        // or --fullscreen it would be refused.
        Assert.False(o.Headless);
    }

    [Theory]
    [InlineData("--scene City", "City")]
    [InlineData("--headless --frames 10", null)]
    [InlineData("--frames=5", null)]
    public void Other_good_forms_run(string line, string? scene)
    {
        // A plain split on spaces, so no value in these rows may contain one. The row with an
        // equals sign stays a single argument, which the parser must take apart itself.
        var o = CommandLine.Parse(line.Split(' '));
        Assert.True(o.ShouldRun, o.Message);
        Assert.Equal(scene, o.Options!.Scene);
    }

    /// <summary>
    /// The expected text is a fragment of the message. Where a row gives just the option's name or
    /// the bad value, the wording is free as long as the player can see what was at fault.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames: 'abc' is not a whole number")]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is too large a number")]
    [InlineData("--width wide", "--width: 'wide' is not a whole number")]
    [InlineData("--step fast", "--step: 'fast' is not a number of seconds")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number from 0 to")]
    [InlineData("--input /tmp", "--input: '/tmp' is a directory, not a file")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--width 10", "--width must be between")]
    [InlineData("--height 99999", "--height must be between")]
    [InlineData("--seed -1", "-1")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen cannot be used with --headless")]
    [InlineData("--input /no/such/input.txt", "no such file")]
    [InlineData("--quality Ultra", "--quality: no level 'Ultra' (there are: Low, Software, Medium, High)")]
    [InlineData("--headless --profile", "--profile times the drawing: it needs a window")]
    [InlineData("--scene", "--scene")]
    [InlineData("--weapon Spoon", "no weapon 'Spoon' (there are: 0 Brick, 1 Pistol")]
    [InlineData("--weapon 8", "no weapon '8'")]
    [InlineData("--weapon -1", "no weapon '-1'")]
    [InlineData("--replay r.json --scene 1", "--replay plays its own level, weapon and input")]
    [InlineData("--replay r.json --autoplay", "cannot be used with --scene, --input, --autoplay, --weapon or --clutter")]
    [InlineData("--replay r.json --clutter 50", "--replay plays its own level, weapon and input")]
    [InlineData("--replay r.json --weapon Knife", "--replay plays its own level, weapon and input")]
    [InlineData("--replay", "--replay")]
    public void Bad_options_exit_with_code_2_and_say_why(string line, string expected)
    {
        var o = CommandLine.Parse(line.Split(' '));
        Assert.False(o.ShouldRun);
        Assert.Equal(2, o.ExitCode);
        Assert.Contains(expected, o.Message);
        // Each refusal must also point the player to the help.
        Assert.Contains("--help", o.Message);
        // Messages are for players, not .NET type names.
        Assert.DoesNotContain("System.", o.Message);
    }

    /// <summary>
    /// Names match without regard to case or surrounding blanks: "knife" gives 7 and " Bees " gives
    /// 6. A number is taken as the id itself, so "5" and "FuelCan" choose the same weapon.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("5", 5)]
    [InlineData("FuelCan", 5)]
    [InlineData("knife", 7)]
    [InlineData(" Bees ", 6)]
    public void A_weapon_is_chosen_by_its_catalogue_id_or_name(string weapon, int id)
    {
        // Passed as a ready-made array because splitting a line would lose the blanks around "
        // Bees ".
        var o = CommandLine.Parse(["--weapon", weapon]);
        Assert.True(o.ShouldRun, o.Message);
        Assert.Equal(id, o.Options!.Weapon);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var o = CommandLine.Parse(["--help"]);
        Assert.False(o.ShouldRun);
        Assert.Equal(0, o.ExitCode);
        // Extend this list with each new option that players should find in the help.
        foreach (var name in new[] { "--scene", "--headless", "--frames", "--screenshot", "--autoplay", "--input", "--data-dir", "--log", "--seed", "--width", "--height", "--fullscreen", "--mute", "--weapon" })
            Assert.Contains(name, o.Message);
    }

    [Fact]
    public void Version_prints_the_game_version_alone_and_exits_0()
    {
        var o = CommandLine.Parse(["--version"]);
        Assert.False(o.ShouldRun);
        Assert.Equal(0, o.ExitCode);
        // Built from the assembly's first three version numbers, leaving out the fourth. Equality
        // on the trimmed message, instead of a search within it, is what proves that nothing else
        // is printed.
        var version = typeof(DesktopRunner).Assembly.GetName().Version!;
        // The project file's version as it stands, with no commit appended: what a player reports.
        Assert.Equal($"{version.Major}.{version.Minor}.{version.Build}", o.Message!.Trim());
    }

    [Fact]
    public void Runner_returns_2_for_a_bad_command_line_and_an_unknown_scene()
    {
        Assert.Equal(2, DesktopRunner.Run(["--frames", "nope"]));
        // The scene name is well formed, so the refusal has to come from looking it up. Asking for
        // one headless frame keeps the test short should the name be accepted by mistake.
        Assert.Equal(2, DesktopRunner.Run(["--headless", "--frames", "1", "--scene", "NoSuchPlace", "--data-dir", Path.GetTempPath()]));
        // On Linux no folder can be made under /proc, so this run fails on its data directory and
        // must still return 2 instead of throwing.
        Assert.Equal(2, DesktopRunner.Run(["--headless", "--frames", "1", "--data-dir", "/proc/no-such-place/knockabout"]));
    }

    [Fact]
    public void Headless_run_of_the_city_ends_with_code_0()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-headless").FullName;
        var log = Path.Combine(dir, "run.log");
        // Data and log go to a fresh temporary folder, so earlier runs cannot influence the
        // result. The log is read after Run returns, when the line with the frame count has been
        // written.
        Assert.Equal(0, DesktopRunner.Run(["--headless", "--scene", "1", "--frames", "30", "--autoplay", "--data-dir", dir, "--log", log]));
        var text = File.ReadAllText(log);
        Assert.Contains("Scene loaded: 1 City", text);
        Assert.Contains("Headless: 30 frames", text);
    }
}
