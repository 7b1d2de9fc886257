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
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Replay;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// One run of the game from the command line: the log, the store, the devices, the host and the main
/// loop. Exit codes: 0 done (also when stopped by SIGTERM or SIGINT, which end the loop and save as
/// closing the window does), 1 crashed, 2 bad command line or input script.
/// </summary>
public sealed class DesktopRunner
{
    private const double HeadlessDelta = 1.0 / 60.0;
    private const float NoticeSeconds = 2.5f;

    private readonly GameOptions _options;
    private readonly Log _log;
    private readonly string _dataFolder;
    private string? _notice;
    private float _noticeLeft;

    // Set from a signal handler's thread; the main loop ends at the next frame boundary.
    private volatile string? _stopSignal;

    private DesktopRunner(GameOptions options, Log log)
    {
        _options = options;
        _log = log;
        _dataFolder = DataPaths.Resolve(options.DataDir);
    }

    public static int Run(string[] args)
    {
        var outcome = Cli.CommandLine.Parse(args);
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
            file?.Dispose();
        }
    }

    private int RunGame()
    {
        var startedAt = Process.GetCurrentProcess().StartTime;
        var replay = _options.InputFile is null ? null : new InputReplay(InputScript.Load(_options.InputFile), _log);
        PlayRecording? watched = null;
        if (_options.ReplayFile is { } replayPath)
        {
            try
            {
                watched = ReplayFile.Load(replayPath);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _log.Error($"--replay: '{replayPath}': {ex.Message}");
                return Cli.CommandLine.BadUsage;
            }
        }

        RaylibWindow? window = null;
        RaylibRenderer? renderer = null;
        RaylibAudioDevice? audio = null;
        using var sigterm = StopOn(PosixSignal.SIGTERM);
        using var sigint = StopOn(PosixSignal.SIGINT);
        try
        {
            if (!_options.Headless)
            {
                window = new RaylibWindow(_options);
                renderer = new RaylibRenderer();
            }

            var assets = Knockabout.Content.Procedural.ProceduralAssets.Warm();
            _log.Info($"Assets: textures and sounds made in {assets.TotalMilliseconds:0} ms");
            // A replay from a file plays against a copy of the values it was recorded with: the player's
            // own progress is never opened, let alone written.
            IKeyValueStore store = watched is null ? Program.OpenStore(_dataFolder, _log) : new MemoryStore(watched.store);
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
                ScreenSize = watched is not null && window is null ? watched.frames.StartScreen : new Vector2(_options.Width, _options.Height),
            });
            DesktopServices.Register(host, window, renderer);

            // Device first, then the script, then the bot: later sources can press over earlier ones.
            IInputSource input = window is null ? NullInputSource.Instance : new RaylibInput();
            if (replay is not null)
            {
                replay.Next = input;
                input = replay;
            }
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
            if (replay is not null) replay.FindButton = label => ui.FindButtonByLabel(label)?.ScreenCenter;

            GameScenes.RegisterAll(host);
            host.Services.Set(new ReplayArchive(Path.Combine(_dataFolder, "replays")));
            if (watched is not null)
            {
                if (!ReplayDirector.Attach(host).BeginStandalone(watched))
                {
                    _log.Error($"--replay: '{_options.ReplayFile}': its level '{watched.level}' (scene {watched.scene}) does not exist in this game");
                    return Cli.CommandLine.BadUsage;
                }
            }
            else if (_options.Scene is null) host.Start();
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

            if (_options.Clutter > 0) Clutter.Scatter(host, _options.Clutter, _options.Seed ?? 1);
            if (_options.Weapon is { } weapon) WeaponForRun.Apply(host, weapon);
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
                if (_stopSignal is not null) return;
                _stopSignal = signal.ToString();
                context.Cancel = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private bool StopRequested => _stopSignal is not null;

    private int RunHeadless(GameHost host)
    {
        var clock = Stopwatch.StartNew();
        var watch = new HeadlessWatch();
        long frames = 0;
        var director = _options.ReplayFile is null ? null : ReplayDirector.Of(host);
        while (!host.QuitRequested && !StopRequested && (_options.Frames is not { } n || frames < n))
        {
            // A replay from the command line ends once its frames have played and its result is up.
            if (director is not null && !director.IsReplaying) break;
            host.RunFrame(_options.Step ?? HeadlessDelta);
            watch.AfterFrame(host);
            frames++;
        }
        if (director?.Playing is null && director?.ReplayOutcome is { } seen && _options.ReplayFile is not null)
            return ReportReplay(seen);
        _log.Info($"Headless: {frames} frames in {clock.Elapsed.TotalMilliseconds:0} ms ({clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame)");
        _log.Info(watch.Summary());
        return 0;
    }

    /// <summary>The exit code of a replay that differs from its recording.</summary>
    public const int ReplayDiffers = 3;

    private int ReportReplay(PlayOutcome seen)
    {
        var recorded = ReplayFile.Load(_options.ReplayFile!).outcome;
        bool same = seen.SameAs(recorded);
        _log.Info($"Replay: {seen.Summary}" + (same ? " (as recorded)" : $" (recorded: {recorded.Summary})"));
        return same ? 0 : ReplayDiffers;
    }

    // F3 steps through the quality levels, round to the lowest after the highest. Multisampling stays as
    // the window was made; shadows and the particle budget follow at once.
    private void NextQualityLevel(GameHost host)
    {
        var q = host.Services.TryGet<QualitySettings>();
        if (q is null) return;
        q.SetQualityLevel((q.CurrentLevel + 1) % q.Levels.Count);
        _log.Info($"Quality: {q.Current.Name}");
    }

    private int RunWindowed(GameHost host, RaylibWindow window, RaylibRenderer renderer, RaylibAudioDevice? audio, DateTime startedAt)
    {
        var social = host.Services.TryGet<ISocialService>() as LocalSocialService;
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
                if (!shown) host.Input.ReleaseAll();
                // Coming back must not count the time away as one long frame.
                timer.Restart();
                wasShown = shown;
            }
            // On the recording's grid of 0.1 ms, where a frame of a steady play costs its recording a byte.
            double delta = _options.Step ?? InputRecording.OnGrid(timer.Elapsed.TotalSeconds);
            timer.Restart();

            profile?.BeginFrame();
            frameClock.Restart();
            StepOrHold(host, delta);
            frames++;
            renderer.DrawOverlay(host);
            DrawReplayBanner(host);
            profile?.Mark("gui, end of frame, overlay");
            audio?.Update();
            bool last = _options.Frames is { } n && frames >= n;

            // While a replay plays, the frame's input is the recording's: the window's keys are the devices'.
            var keys = ReplayDirector.Of(host) is { IsReplaying: true, Player: { } watching } ? watching.Live : host.Input;
            if (keys.GetKeyDown(Key.F11)) window.ToggleFullscreen();
            if (keys.GetKeyDown(Key.F2)) SaveDatedScreenshot();
            if (keys.GetKeyDown(Key.F3)) NextQualityLevel(host);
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
                    failed = true;
                }
            }
            DrawNotice(host.Time.UnscaledDelta);
            Raylib.EndDrawing();
            profile?.Mark("present");
            profile?.EndFrame();
            renderer.FrameEnded();
            double work = frameClock.Elapsed.TotalMilliseconds;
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
        _log.Info($"Frames: {frames}, {busy / Math.Max(1, frames):0.00} ms of work a frame, " +
                  $"{renderer.TotalDrawCalls / (double)Math.Max(1, renderer.Frames):0.0} draw calls a frame, " +
                  $"{renderer.TotalTriangles / Math.Max(1, renderer.Frames)} triangles a frame");
        if (frameTimes.Count > 0)
        {
            frameTimes.Sort();
            _log.Info($"Frame time after the first 30 frames: median {frameTimes[frameTimes.Count / 2]:0.00} ms, " +
                      $"worst {frameTimes[^1]:0.00} ms, over {frameTimes.Count} frames");
        }
        if (profile is not null)
            foreach (var line in profile.Report()) _log.Info(line);
        if (audio is { IsAvailable: true }) _log.Info($"Audio: {audio.VoicesStarted} voices started");
        return 0;
    }

    private double _replayClock;

    /// <summary>Frames of the level's menus a replay shows before throwing opens; the rest of them run by undrawn.</summary>
    private const int ReplayLeadIn = 20;

    // A replay steps its recorded frames at their own steps; shown slower than played, a frame stays on
    // screen until enough real time has gone by, so the play itself is unchanged by the slow motion.
    private void StepOrHold(GameHost host, double delta)
    {
        var director = ReplayDirector.Of(host);
        if (director is not { IsReplaying: true, Player: { } player, Playing: { } playing })
        {
            _replayClock = 0;
            host.RunFrame(delta);
            director?.UpdateView((float)delta);
            return;
        }
        if (player.SkipRequested)
        {
            // Any key or click: the rest of the replay runs at once and the result shows.
            RunUndrawn(host, delta, () => director.IsReplaying);
            director.UpdateView((float)delta);
            host.Redraw();
            return;
        }
        // The level's menus before the play are not worth watching again: on to just before throwing opens.
        int lead = playing.outcome.playFrame - ReplayLeadIn;
        if (player.FramesPlayed < lead) RunUndrawn(host, delta, () => director.IsReplaying && player.FramesPlayed < lead);
        _replayClock += Math.Min(delta, host.Time.MaxFrameDelta) * director.PlaybackRate;
        double next = Math.Min(player.UpcomingDelta, host.Time.MaxFrameDelta);
        director.UpdateView((float)delta);
        if (_replayClock + 1e-9 >= next)
        {
            _replayClock = Math.Max(0, _replayClock - next);
            host.RunFrame(delta);
        }
        else
        {
            player.WatchDevices(host.InputSource, host.Input.ScreenSize, host.Time.FrameCount);
            host.Redraw();
        }
    }

    // Frames of a replay run as fast as they go, not drawn and not heard.
    private static void RunUndrawn(GameHost host, double delta, Func<bool> more)
    {
        var renderer = host.Renderer;
        var audio = host.GetSystem<AudioSystem>();
        var device = audio.Device;
        host.Renderer = new NullRenderer();
        audio.Device = new NullAudioDevice();
        try
        {
            while (more()) host.RunFrame(delta);
        }
        finally
        {
            host.Renderer = renderer;
            audio.Device = device;
        }
    }

    // At the bottom, clear of the money, the health bar and the buttons along the top: a red REPLAY tag
    // and, on the same dark strip, what the replay is doing and how to leave it.
    private static void DrawReplayBanner(GameHost host)
    {
        if (ReplayDirector.Of(host) is not { ShowsTag: true } director) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int size = Math.Clamp(h / 16, 26, 64);
        int small = Math.Max(22, size * 3 / 5);
        const string title = "REPLAY";
        bool slow = director.PlaybackRate < 1;
        string state = slow ? "SLOW MOTION" : "";
        const string hint = "any key or click skips";
        int pad = size / 3;
        int tw = (int)UiText.Measure(title, size).X;
        int sw = slow ? (int)UiText.Measure(state, small).X + pad * 2 : 0;
        int hw = (int)UiText.Measure(hint, small).X;
        int tagW = tw + pad * 2, stripW = tagW + sw + hw + pad * 3;
        int height = size + pad * 2;
        int x = w / 2 - stripW / 2, y = h - height - Math.Max(12, h / 40);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, stripW, height), 0.4f, 8, new Color((byte)12, (byte)14, (byte)22, (byte)200));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, tagW, height), 0.4f, 8, new Color((byte)196, (byte)24, (byte)34, (byte)240));
        UiText.Draw(title, new Vector2(x + pad, y + pad), size, Color.White);
        int cx = x + tagW + pad;
        int ty = y + height / 2 - small / 2;
        if (slow)
        {
            UiText.Draw(state, new Vector2(cx, ty), small, new Color((byte)255, (byte)205, (byte)60, (byte)255));
            cx += sw;
        }
        UiText.Draw(hint, new Vector2(cx, ty), small, new Color((byte)235, (byte)235, (byte)240, (byte)255));
    }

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
        int x = 16, y = Raylib.GetScreenHeight() - size - 24;
        byte alpha = (byte)(255 * Math.Clamp(_noticeLeft / 0.4f, 0, 1));
        Raylib.DrawRectangleRounded(new Rectangle(x - 8, y - 6, w + 16, size + 12), 0.4f, 6, new Color((byte)20, (byte)20, (byte)28, (byte)(alpha * 0.75f)));
        UiText.Draw(_notice, new Vector2(x, y), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
