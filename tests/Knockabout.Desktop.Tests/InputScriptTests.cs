/*
 * Checks scripted input from the text of a script down to the clicks it causes in a running game.
 * InputScript.Parse turns text into commands sorted by frame, or throws an InputScriptException
 * naming file and line; DesktopRunner.Run turns an unusable input file into exit code 2 and a
 * logged message. InputReplay then feeds the parsed commands into an InputState frame by frame, on
 * top of the source set as its Next, and asks its FindButton callback where a labelled button is.
 * The last test drives AutoplayBot, another source polled the same way, on a clock the test moves
 * by hand.
 */
using System.Numerics;
using Knockabout.Desktop.Bots;
using Knockabout.Desktop.Cli;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.TestSupport;

namespace Knockabout.Desktop.Tests;

/// <summary>
/// Some tests here build a GameHost or run the whole game in this process, so the class joins the
/// collection that never runs in parallel.
/// </summary>
[Collection("GameState")]
public class InputScriptTests
{
    [Fact]
    public void Reads_taps_keys_and_clicks_in_frame_order()
    {
        var list = InputScript.Parse("""
            # a comment, then a blank line

            30 click "Play"
            10 tap 640 360.5
            20 key Escape
            20 key f2
            """, "play.txt");
        // The file lists frame 30 first, so this order comes from sorting. The two commands of
        // frame 20 must keep their file order, Escape before F2, which only a stable sort
        // guarantees.
        Assert.Equal(new long[] { 10, 20, 20, 30 }, list.Select(c => c.Frame));
        Assert.Equal(new Vector2(640, 360.5f), list[0].Position);
        Assert.Equal(Key.Escape, list[1].Key);
        Assert.Equal(Key.F2, list[2].Key);
        Assert.Equal(InputCommandKind.Click, list[3].Kind);
        Assert.Equal("Play", list[3].Label);
        // Line numbers start at 1 and count comments and blank lines: the comment is 1, the blank
        // 2, the click 3.
        Assert.Equal(3, list[3].Line);
    }

    // Old Mac files end lines with CR alone: read as one line, a comment at the top hid the whole script.
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Lines_end_with_LF_CRLF_or_CR_alone_and_errors_name_the_right_line(string eol)
    {
        var list = InputScript.Parse(string.Join(eol, "# moves", "10 tap 640 360", "", "20 key Escape", ""), "moves.txt");
        Assert.Equal(new long[] { 10, 20 }, list.Select(c => c.Frame));
        Assert.Equal(4, list[1].Line);
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(string.Join(eol, "# moves", "10 tap 640 360", "7 dance"), "moves.txt"));
        Assert.StartsWith("moves.txt:3: ", ex.Message);
    }

    [Theory]
    [InlineData("tap 1 2", 1, "frame")]
    [InlineData("0 tap 1 2", 1, "frame number")]
    [InlineData("x tap 1 2", 1, "frame number")]
    [InlineData("5 tap 1", 1, "tap needs two numbers")]
    [InlineData("5 tap 1 two", 1, "tap needs two numbers")]
    [InlineData("5 tap 1 NaN", 1, "tap needs two numbers")]
    [InlineData("5 key Banana", 1, "not a key name")]
    [InlineData("5 key 3", 1, "not a key name")]
    // A comma would make the enum parser combine two keys into a third one.
    [InlineData("5 key A,P", 1, "'A,P' is not a key name")]
    [InlineData("5 key A, P", 1, "not a key name")]
    [InlineData("5 key -1", 1, "not a key name")]
    [InlineData("5 click Play", 1, "double quotes")]
    [InlineData("5 click \"\"", 1, "non-empty label")]
    [InlineData("5 jump", 1, "unknown command 'jump'")]
    [InlineData("1 tap 1 2\n\n7 dance", 3, "unknown command")]
    [InlineData("5 pad Z", 1, "not a controller button")]
    [InlineData("5 pad", 1, "not a controller button")]
    [InlineData("5 stick 1", 1, "stick needs two numbers")]
    [InlineData("5 stick 1.5 0", 1, "from -1 to 1")]
    [InlineData("5 stick NaN 0", 1, "from -1 to 1")]
    public void A_bad_line_names_the_file_and_the_line(string text, int line, string expected)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.StartsWith($"moves.txt:{line}: ", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void An_error_quotes_a_huge_bad_line_only_in_part()
    {
        // Ten million characters on one line: the message must keep the start, enough to recognise
        // the line, and stay under 300 characters however long the input is.
        var line = "5 key " + new string('x', 10_000_000);
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 tap 1 2\n" + line, "moves.txt"));
        Assert.StartsWith("moves.txt:2: ", ex.Message);
        Assert.Contains("\"5 key xxxx", ex.Message);
        Assert.Contains("...", ex.Message);
        Assert.True(ex.Message.Length < 300, $"{ex.Message.Length} characters");
    }

    [Theory]
    [InlineData("fifo", "is a named pipe (FIFO), not a file")]
    [InlineData("device", "is a device, not a file")]
    [InlineData("too large", "is larger than 16 MB")]
    public async Task A_special_or_huge_input_file_is_refused_with_code_2_without_hanging(string kind, string expected)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("knockabout-input").FullName;
        var file = Path.Combine(dir, "moves.txt");
        SpecialFiles.Make(kind, file);
        var log = Path.Combine(dir, "run.log");

        // A blocked or memory-filling read would end in a TimeoutException (or a crash) instead.
        int code = await Task.Run(() => DesktopRunner.Run(["--headless", "--frames", "5", "--input", file, "--data-dir", dir, "--log", log]))
            .WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, code);
        // The message is read back from the log file, since the run itself hands back only its
        // exit code.
        Assert.Contains($"--input: '{file}' {expected}", File.ReadAllText(log));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_bad_input_file_exits_the_game_with_code_2()
    {
        var dir = Directory.CreateTempSubdirectory("knockabout-input").FullName;
        var file = Path.Combine(dir, "bad.txt");
        File.WriteAllText(file, "10 tap 1 2\n12 fly away\n");
        var log = Path.Combine(dir, "run.log");
        Assert.Equal(2, DesktopRunner.Run(["--headless", "--frames", "5", "--input", file, "--data-dir", dir, "--log", log]));
        Assert.Contains($"{file}:2: unknown command 'fly'", File.ReadAllText(log));
    }

    [Fact]
    public void Replay_presses_for_one_frame_and_finds_buttons_by_label()
    {
        var commands = InputScript.Parse("2 tap 10 20\n3 key Space\n4 click \"Shop\"\n5 click \"Gone\"", "s.txt");
        var mem = new MemoryLogSink();
        var replay = new InputReplay(commands, new Log(mem))
        {
            // A device that puts the pointer back at the mouse every frame, as a careless one would.
            Next = new MouseAt(new Vector2(1, 1)),
            FindButton = label => label == "Shop" ? new Vector2(300, 400) : null,
        };
        var s = new InputState();
        var downs = new List<string>();
        // One frame more than the last command, so the frame after it is polled too.
        for (long f = 1; f <= 6; f++)
        {
            s.BeginFrame();
            replay.Poll(s, f);
            if (s.PointerDown) downs.Add($"{f}: pointer {s.PointerPosition}");
            if (s.GetKeyDown(Key.Space)) downs.Add($"{f}: space");
            // The tap of frame 2 comes up in frame 3, although Next has moved the pointer to (1,
            // 1) again: the replay has to put it back at (10, 20), or the release would land off
            // the pressed button.
            if (f == 3)
            {
                // Released in the next frame, still at the point it was pressed.
                Assert.True(s.PointerUp);
                Assert.Equal(new Vector2(10, 20), s.PointerPosition);
            }
        }
        // The expected points are formatted by Vector2 itself, so the text matches under any
        // culture's separators. "Gone" adds no press: a label not found is logged and skipped.
        Assert.Equal(new[] { $"2: pointer {new Vector2(10, 20)}", "3: space", $"4: pointer {new Vector2(300, 400)}" }, downs);
        Assert.Contains("Input: no visible button \"Gone\" at frame 5 (line 4)", mem.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_scripted_click_presses_the_labelled_button()
    {
        var mem = new MemoryLogSink();
        var replay = new InputReplay(InputScript.Parse("3 click \"Shop\"", "s.txt"), new Log(mem)) { Next = new MouseAt(Vector2.Zero) };
        var host = new Knockabout.Engine.GameHost(new Knockabout.Engine.HostOptions { Input = replay });
        var ui = host.GetSystem<Knockabout.Engine.UI.UISystem>();
        // Set only now because the host needs the replay to be built and the lookup needs the
        // host's UI system. With no such button the result is null, which the replay reports as
        // not visible.
        replay.FindButton = label => ui.FindButtonByLabel(label)?.ScreenCenter;
        var root = host.Objects.Create("Canvas");
        root.AddComponent(new Knockabout.Engine.UI.Canvas());
        root.AddComponent<Knockabout.Engine.UI.UIRect>();
        var b = host.Objects.Create("Shop button", root.Transform);
        b.AddComponent(new Knockabout.Engine.UI.UIRect { SizeDelta = new Vector2(200, 80), AnchoredPosition = new Vector2(300, -100) });
        b.AddComponent(new Knockabout.Engine.UI.Image());
        var button = b.AddComponent<Knockabout.Engine.UI.Button>();
        var label = host.Objects.Create("Label", b.Transform);
        label.AddComponent<Knockabout.Engine.UI.UIRect>().Stretch();
        label.AddComponent(new Knockabout.Engine.UI.Text { Value = "Shop" });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The press falls in frame 3 and the release in frame 4; the frames left over would show a
        // click that repeats.
        host.RunFrames(6);
        Assert.Equal(1, clicks);
        // An empty log proves the label was found, as a miss would have written a line.
        Assert.Empty(mem.Lines);
    }

    private sealed class MouseAt(Vector2 p) : IInputSource
    {
        public void Poll(InputState state, long frame) => state.PointerPosition = p;
    }

    [Fact]
    public void Autoplay_clicks_the_target_once_a_cooldown_while_throwing_is_open()
    {
        double now = 0;
        bool open = true;
        var bot = new AutoplayBot(() => now) { CanThrow = () => open };
        var s = new InputState { ScreenSize = new Vector2(1000, 500) };
        int clicks = 0;
        for (int f = 1; f <= 180; f++)
        {
            now = f / 60.0;
            // Throwing closes at frame 120, two seconds in, while the loop runs on to three.
            // Without the check on CanThrow, a fifth click would come at about 2.4 s.
            open = f < 120;
            s.BeginFrame();
            bot.Poll(s, f);
            if (s.PointerDown)
            {
                clicks++;
                Assert.Equal(new Vector2(500, 250), s.PointerPosition);
            }
        }
        // Two seconds open at one click every 0.6 s: at 0, 0.6, 1.2 and 1.8 s.
        Assert.Equal(4, clicks);
        // The bot's own count has to agree with the presses seen in the input state.
        Assert.Equal(4, bot.Clicks);
    }
}
