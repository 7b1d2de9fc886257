/*
 * Turns parsed command-line options into one session of the game and a process exit code. Run
 * opens the log, builds the runner and turns its exceptions into codes, while RunGame loads any
 * input script, creates the devices and host, chains the input sources and starts a scene. From
 * there either the headless or the windowed loop calls the host once a frame until the game quits,
 * the frame count is reached or a signal sets the shared stop field. Control then comes back to
 * RunGame, which shuts the host down so that progress is saved, and its finally block releases the
 * devices.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Knockabout.Content.Levels;
using Knockabout.Content.Procedural;
using Knockabout.Desktop.Backend;
using Knockabout.Desktop.Benchmarking;
using Knockabout.Desktop.Bots;
using Knockabout.Desktop.Cli;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// One run of the game from the command line: the log, the store, the devices, the host and the main
/// loop. Exit codes: 0 done (also when stopped by SIGTERM or SIGINT, which end the loop and save as
/// closing the window does), 1 crashed, 2 bad command line or input script.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>
    /// A fixed step makes headless game time depend on the frame count and not on machine speed:
    /// 600 frames are 10 seconds of play.
    /// </summary>
    private const double HeadlessDelta = 1.0 / 60.0;
    /// <summary>
    /// Includes the 0.4 second fade in DrawNotice, so a notice is fully opaque for about 2.1
    /// seconds.
    /// </summary>
    private const float NoticeSeconds = 2.5f;

    private readonly GameOptions _options;
    private readonly Log _log;
    private readonly string _dataFolder;
    /// <summary>
    /// Null while no notice is showing; the remaining time below only has meaning when this is set.
    /// </summary>
    private string? _notice;
    private float _noticeLeft;

    // Set from a signal handler's thread; the main loop ends at the next frame boundary.
    private volatile string? _stopSignal;

    /// <summary>
    /// Resolving the data folder can throw, which is why Run wraps this call in a try block of its
    /// own.
    /// </summary>
    private DesktopRunner(GameOptions options, Log log)
    {
        _options = options;
        _log = log;
        _dataFolder = DataPaths.Resolve(options.DataDir);
    }

    public static int Run(string[] args)
    {
        var outcome = Cli.CommandLine.Parse(args);
        // Without options there is only a message to print: code 0 goes to standard output, so
        // help can be piped, and any other code to standard error.
        if (!outcome.ShouldRun)
        {
            (outcome.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(outcome.Message?.TrimEnd());
            return outcome.ExitCode;
        }
        var options = outcome.Options!;
        var log = new Log(new ConsoleLogSink());
        FileLogSink? file = null;
        if (options.LogFile is not null)
        {
            // Opened before the runner is built, so that a data folder error reaches the log file
            // as well as the console.
            try
            {
                file = new FileLogSink(options.LogFile);
                log.AddSink(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--log: cannot write '{options.LogFile}': {ex.Message}");
                return Cli.CommandLine.BadUsage;
            }
        }
        DesktopRunner runner;
        // Kept apart from the run itself: an IOException here means a bad --data-dir and gives
        // code 2, while the same exception out of RunGame falls to the general handler and gives
        // 1.
        try
        {
            runner = new DesktopRunner(options, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"--data-dir: cannot keep the player's files in '{options.DataDir ?? "the data folder"}': {ex.Message}");
            file?.Dispose();
            return Cli.CommandLine.BadUsage;
        }
        try
        {
            return runner.RunGame();
        }
        catch (InputScriptException ex)
        {
            log.Error(ex.Message);
            return Cli.CommandLine.BadUsage;
        }
        catch (Backend.WindowUnavailableException ex)
        {
            log.Error(ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            log.Error($"Unhandled exception: {ex}");
            return 1;
        }
        finally
        {
            // Runs after the catch blocks above, so their error lines are in the file before it
            // closes.
            file?.Dispose();
        }
    }

    private int RunGame()
    {
        // Local time, as is the DateTime.Now it is later subtracted from, so the startup figure
        // also covers the time before Run was entered.
        var startedAt = Process.GetCurrentProcess().StartTime;
        // Loaded before any window exists, so a bad script ends the run with code 2 without a
        // window opening first.
        var replay = _options.InputFile is null ? null : new InputReplay(InputScript.Load(_options.InputFile), _log);

        RaylibWindow? window = null;
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        // Both registrations last until RunGame returns, so they still cover the save and the
        // release of the devices. A null registration is fine in a using declaration.
        using var sigterm = StopOn(PosixSignal.SIGTERM);
        using var sigint = StopOn(PosixSignal.SIGINT);
        try
        {
            // Window and renderer are created together or not at all; the later checks of the
            // window alone, and the renderer! passed to RunWindowed, rely on that.
            if (!_options.Headless)
            {
                window = new RaylibWindow(_options);
                renderer = new RaylibRenderer();
            }

            var assets = Knockabout.Content.Procedural.ProceduralAssets.Warm();
            _log.Info($"Assets: textures and sounds made in {assets.TotalMilliseconds:0} ms");
            var store = Program.OpenStore(_dataFolder, _log);
            ulong seed = _options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
            // Said so a run can be played again with --seed.
            _log.Info($"Seed: {seed}");
            var host = new GameHost(new HostOptions
            {
                Log = _log,
                Store = store,
                Seed = seed,
                Renderer = renderer,
                CatchComponentExceptions = true,
                ScreenSize = new Vector2(_options.Width, _options.Height),
            });
            DesktopServices.Register(host, window, renderer);

            // Device first, then the script, then the bot: later sources can press over earlier ones.
            IInputSource input = window is null ? NullInputSource.Instance : new RaylibInput();
            if (replay is not null)
            {
                replay.Next = input;
                input = replay;
            }
            // The host gets only the outermost source. With a script and autoplay both on, the bot
            // holds the replay, which in turn holds the device.
            if (_options.Autoplay)
                input = GameAutoplay.Configure(new AutoplayBot(() => host.Time.Time) { Next = input }, host);
            host.InputSource = input;

            // Headless and muted runs keep the engine's recording device: nothing reaches a sound card.
            if (window is not null && !_options.Mute)
            {
                audio = new RaylibAudioDevice(_log);
                host.GetSystem<AudioSystem>().Device = audio;
            }
            var ui = host.GetSystem<UISystem>();
            // The lambda asks the UI when a click line comes due, not now, so it finds the buttons
            // of that moment. A null result makes the replay log its warning.
            if (replay is not null) replay.FindButton = label => ui.FindButtonByLabel(label)?.ScreenCenter;

            // Must come before the scene lookups below, which search the registered scenes.
            GameScenes.RegisterAll(host);
            // Text that parses as an integer is taken as a scene number, never as a name. Either
            // form is checked before Start, so an unknown scene ends with code 2 and a list of the
            // known ones.
            if (_options.Scene is null) host.Start();
            else if (int.TryParse(_options.Scene, out var number))
            {
                if (!host.Scenes.TryGet(number, out _)) return BadScene();
                host.Start(number);
            }
            else
            {
                if (!host.Scenes.TryResolve(_options.Scene, out _)) return BadScene();
                host.Start(_options.Scene);
            }

            // Comes after Start because the objects go into the loaded level. Without --seed it
            // uses 1 and not the clock seed logged above, so measurement runs scatter from the
            // same seed each time.
            if (_options.Clutter > 0) Clutter.Scatter(host, _options.Clutter, _options.Seed ?? 1);
            if (_options.Weapon is { } weapon) WeaponForRun.Apply(host, weapon);
            // The code is held until Shutdown has run, so a run that ends with 1 over a failed
            // screenshot still saves. An exception from the loop goes past Shutdown.
            int code = window is null ? RunHeadless(host) : RunWindowed(host, window, renderer!, audio, startedAt);
            if (_stopSignal is { } signal) _log.Info($"Stopped by {signal}: saving and quitting");
            // Saves what the play in progress earned, then commits the store.
            host.Shutdown();
            return code;

            int BadScene()
            {
                var known = string.Join(", ", host.Scenes.Registered.OrderBy(s => s.Number).Select(s => $"{s.Number} {s.Name}"));
                _log.Error($"--scene: no scene '{_options.Scene}' (there are: {known})");
                return Cli.CommandLine.BadUsage;
            }
        }
        finally
        {
            // Released in the reverse order of creation, with the window last because GPU
            // resources need its graphics context. Whatever was not created yet is null and
            // skipped.
            audio?.Dispose();
            renderer?.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>
    /// The first such signal asks the main loop to finish its frame and end normally, so the game
    /// saves; a second one (the loop is stuck) terminates at once, as it would by default.
    /// </summary>
    private PosixSignalRegistration? StopOn(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // Both signals share this field, so a SIGTERM after a SIGINT counts as the second
                // one. Returning without setting Cancel leaves the default termination in force.
                if (_stopSignal is not null) return;
                _stopSignal = signal.ToString();
                context.Cancel = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            // The run goes on without a handler for this signal.
            return null;
        }
    }

    private bool StopRequested => _stopSignal is not null;

    private int RunHeadless(GameHost host)
    {
        var clock = Stopwatch.StartNew();
        var watch = new HeadlessWatch();
        long frames = 0;
        // The count is tested before the frame, so --frames 0 runs none here, while the windowed
        // loop tests afterwards and still runs one. Without --frames only a quit or a signal ends
        // the loop.
        while (!host.QuitRequested && !StopRequested && (_options.Frames is not { } n || frames < n))
        {
            host.RunFrame(_options.Step ?? HeadlessDelta);
            watch.AfterFrame(host);
            frames++;
        }
        _log.Info($"Headless: {frames} frames in {clock.Elapsed.TotalMilliseconds:0} ms ({clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame)");
        _log.Info(watch.Summary());
        return 0;
    }

    // F3 steps through the quality levels, round to the lowest after the highest. Multisampling stays as
    // the window was made; shadows and the particle budget follow at once.
    private void NextQualityLevel(GameHost host)
    {
        var q = host.Services.TryGet<QualitySettings>();
        // No quality settings registered means F3 does nothing.
        if (q is null) return;
        // With three levels the index goes 0, 1, 2 and back to 0.
        q.SetQualityLevel((q.CurrentLevel + 1) % q.Levels.Count);
        _log.Info($"Quality: {q.Current.Name}");
    }

    /// <summary>
    /// The order inside a frame matters: the host runs first, then the overlay, the hotkeys and
    /// screenshots, then the notice, and EndDrawing presents it all.
    /// </summary>
    private int RunWindowed(GameHost host, RaylibWindow window, RaylibRenderer renderer, RaylibAudioDevice? audio, DateTime startedAt)
    {
        // Null when the service is missing or of another type; visibility is then not reported.
        var social = host.Services.TryGet<ISocialService>() as LocalSocialService;
        // Two clocks: this one runs from frame to frame, including the sleep while hidden, and
        // gives the game its delta. The frame clock covers only the span from RunFrame to the end
        // of presenting, for the figures.
        var timer = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        double busy = 0;
        long frames = 0;
        bool wasShown = true;
        var frameTimes = new List<double>();
        var profile = _options.Profile ? new RenderProfile() : null;
        renderer.Profile = profile;
        while (!host.QuitRequested && !window.CloseRequested && !StopRequested)
        {
            bool shown = window.Shown;
            social?.ReportVisibility(shown);
            if (shown != wasShown)
            {
                // A key let go while the window is hidden may never be reported, and would
                // otherwise stay held.
                if (!shown) host.Input.ReleaseAll();
                // Coming back must not count the time away as one long frame.
                timer.Restart();
                wasShown = shown;
            }
            double delta = _options.Step ?? timer.Elapsed.TotalSeconds;
            timer.Restart();

            profile?.BeginFrame();
            frameClock.Restart();
            host.RunFrame(delta);
            frames++;
            renderer.DrawOverlay(host);
            profile?.Mark("gui, end of frame, overlay");
            audio?.Update();
            bool last = _options.Frames is { } n && frames >= n;

            if (host.Input.GetKeyDown(Key.F11)) window.ToggleFullscreen();
            // Taken before DrawNotice, as is the --screenshot picture below, so no notice shows up
            // in the saved image.
            if (host.Input.GetKeyDown(Key.F2)) SaveDatedScreenshot();
            if (host.Input.GetKeyDown(Key.F3)) NextQualityLevel(host);
            bool failed = false;
            if (last && _options.Screenshot is not null)
            {
                try
                {
                    Screenshots.Save(_options.Screenshot);
                    _log.Info($"Screenshot saved: {_options.Screenshot}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _log.Error($"--screenshot: could not save '{_options.Screenshot}': {ex.Message}");
                    // Only noted here, so the frame is still presented and its profile closed
                    // before the loop returns 1.
                    failed = true;
                }
            }
            // Unscaled time, so slowed game time does not keep a notice on the screen longer.
            DrawNotice(host.Time.UnscaledDelta);
            Raylib.EndDrawing();
            profile?.Mark("present");
            profile?.EndFrame();
            renderer.FrameEnded();
            double work = frameClock.Elapsed.TotalMilliseconds;
            // Counts every frame, the first 30 included, unlike the median and worst figures.
            busy += work;
            // The first frames upload meshes and textures: kept out of the frame-time figures.
            if (frames > 30) frameTimes.Add(work);

            if (frames == 1)
                _log.Info($"Startup: {(DateTime.Now - startedAt).TotalMilliseconds:0} ms to first frame");
            if (failed) return 1;
            if (last) break;
            // Hidden, the loop only keeps the game's callbacks and the music going.
            if (!shown) Thread.Sleep(30);
        }
        // Math.Max guards the divisions when a signal or quit ends the loop before its first
        // frame.
        _log.Info($"Frames: {frames}, {busy / Math.Max(1, frames):0.00} ms of work a frame, " +
                  $"{renderer.TotalDrawCalls / (double)Math.Max(1, renderer.Frames):0.0} draw calls a frame, " +
                  $"{renderer.TotalTriangles / Math.Max(1, renderer.Frames)} triangles a frame");
        if (frameTimes.Count > 0)
        {
            // Sorting puts the median in the middle and the worst last. A run of 90 frames leaves
            // 60 samples, and index 30 is the upper of the two middle ones.
            frameTimes.Sort();
            _log.Info($"Frame time after the first 30 frames: median {frameTimes[frameTimes.Count / 2]:0.00} ms, " +
                      $"worst {frameTimes[^1]:0.00} ms, over {frameTimes.Count} frames");
        }
        if (profile is not null)
            foreach (var line in profile.Report()) _log.Info(line);
        if (audio is { IsAvailable: true }) _log.Info($"Audio: {audio.VoicesStarted} voices started");
        return 0;
    }

    /// <summary>
    /// A failure is logged and shown to the player but does not end the run, unlike a failed
    /// --screenshot.
    /// </summary>
    private void SaveDatedScreenshot()
    {
        try
        {
            var path = Screenshots.DatedPath(Path.Combine(_dataFolder, "screenshots"), DateTime.Now);
            Screenshots.Save(path);
            _log.Info($"Screenshot saved: {path}");
            ShowNotice($"Screenshot saved: {Path.GetFileName(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not save a screenshot: {ex.Message}");
            ShowNotice("Could not save the screenshot");
        }
    }

    private void ShowNotice(string text)
    {
        // A new notice replaces the one showing and restarts the countdown; there is no queue.
        _notice = text;
        _noticeLeft = NoticeSeconds;
    }

    private void DrawNotice(float dt)
    {
        if (_notice is null) return;
        _noticeLeft -= dt;
        if (_noticeLeft <= 0)
        {
            _notice = null;
            return;
        }
        int size = 20;
        int w = (int)UiText.Measure(_notice, size).X;
        // Measured up from the bottom edge: in a window 720 pixels high the text starts at 676 and
        // its box spans 670 to 702.
        int x = 16, y = Raylib.GetScreenHeight() - size - 24;
        // Opaque until 0.4 seconds remain, then fading out: at 0.2 seconds left alpha is 127, and
        // the box behind the text gets three quarters of that, 95.
        byte alpha = (byte)(255 * Math.Clamp(_noticeLeft / 0.4f, 0, 1));
        Raylib.DrawRectangleRounded(new Rectangle(x - 8, y - 6, w + 16, size + 12), 0.4f, 6, new Color((byte)20, (byte)20, (byte)28, (byte)(alpha * 0.75f)));
        UiText.Draw(_notice, new Vector2(x, y), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
