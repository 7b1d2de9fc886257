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
public sealed partial class DesktopRunner
{
    private const double HeadlessDelta = 1.0 / 60.0;

    /// <summary>How long a hidden window's loop rests between frames: enough for the music and the callbacks.</summary>
    private const int HiddenFrameMilliseconds = 30;

    private GameOptions _options;
    private readonly Log _log;
    private readonly string _dataFolder;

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
            runner.OpenSettings(args);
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
            log.Error(options.ClipReplay is null ? ex.Message : $"--clip needs a window or a virtual display: {ex.Message}");
            return options.ClipReplay is null ? 1 : Cli.CommandLine.BadUsage;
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

    /// <summary>
    /// Set by run.sh after a build it made, to the Unix time in milliseconds just before it starts the game:
    /// run.sh hands its own process over to the game, so the process's start time would count the build.
    /// </summary>
    public const string LaunchedAtVariable = "KNOCKABOUT_LAUNCHED_AT_MS";

    /// <summary>When the game was launched: the process's start, or run.sh's later mark when it has one that reads.</summary>
    public static DateTime LaunchTime(DateTime processStart, string? launchedAtMs)
    {
        if (!long.TryParse(launchedAtMs, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ms))
            return processStart;
        DateTime mark;
        try
        {
            mark = DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;
        }
        catch (ArgumentOutOfRangeException)
        {
            return processStart;
        }
        // A mark from before this process (a variable left in the shell) or from the future says nothing.
        return mark > processStart && mark <= DateTime.Now ? mark : processStart;
    }

    private int RunGame()
    {
        var startedAt = LaunchTime(Process.GetCurrentProcess().StartTime, Environment.GetEnvironmentVariable(LaunchedAtVariable));
        var replay = _options.InputFile is null ? null : new InputReplay(InputScript.Load(_options.InputFile), _log);
        PlayRecording? watched = null;
        string replayOption = _options.ClipReplay is null ? "--replay" : "--clip";
        if ((_options.ReplayFile ?? _options.ClipReplay) is { } replayPath)
        {
            try
            {
                watched = ReplayFile.Load(replayPath);
                // What the play is judged against at the end: the file may be gone or changed by then.
                _recordedOutcome = new PlayOutcome();
                _recordedOutcome.CopyFrom(watched.outcome);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _log.Error($"{replayOption}: '{replayPath}': {ex.Message}");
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
            // A clip is drawn at the shape of the screen its play was recorded on, in silence.
            var windowOptions = _options.ClipReplay is not null && watched is not null ? ClipWindow(watched) : _options;
            // The textures and sounds are made on the CPU alone: on workers while the window opens and the
            // first level loads.
            var assetsMade = Task.Run(Knockabout.Content.Procedural.ProceduralAssets.Warm);
            if (!_options.Headless)
            {
                var opening = Stopwatch.StartNew();
                window = new RaylibWindow(windowOptions, RendererMemory.Recall(_dataFolder));
                renderer = new RaylibRenderer();
                // A watched play leaves the player's folder as it was.
                if (watched is null && window.GlRenderer.Length > 0) RendererMemory.Remember(_dataFolder, window.GlRenderer);
                _log.Info($"Window: opened in {opening.ElapsedMilliseconds} ms{(window.Reopened ? " (made twice: once to find the renderer)" : "")}");
            }

            // A replay from a file plays against a copy of the values it was recorded with: the player's
            // own progress is never opened, let alone written.
            IKeyValueStore store = watched is null ? OpenPlayerStore() : new MemoryStore(watched.store);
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
                ScreenSize = watched is not null && window is null ? watched.frames.StartScreen : new Vector2(windowOptions.Width, windowOptions.Height),
            });
            DesktopServices.Register(host, window, renderer);
            if (_settings is not null)
            {
                host.Services.Set(_settings);
                _settings.Changed += _ => _settingsChanged = true;
                if (window is not null) PictureSettings.Apply(_settings, host, window, startUp: true);
            }
            if (window is not null && renderer is not null) ApplyRenderScale(window, renderer);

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
            if (window is not null && !windowOptions.Mute)
            {
                audio = new RaylibAudioDevice(_log);
                host.GetSystem<AudioSystem>().Device = audio;
            }
            // Its record of voices made whole now: growing it in play was the headless run's garbage.
            else host.GetSystem<AudioSystem>().Device = new NullAudioDevice(2 * NullAudioDevice.Kept);
            var ui = host.GetSystem<UISystem>();
            if (replay is not null) replay.FindButton = label => ui.FindButtonByLabel(label)?.ScreenCenter;

            GameScenes.RegisterAll(host);
            host.Services.Set(new ReplayArchive(Path.Combine(_dataFolder, "replays")));
            if (window is not null && _options.ClipReplay is null) host.Services.Set(new ClipRequests());
            if (watched is not null)
            {
                if (!ReplayDirector.Attach(host).BeginStandalone(watched))
                {
                    _log.Error($"{replayOption}: '{_options.ReplayFile ?? _options.ClipReplay}': its level '{watched.level}' (scene {watched.scene}) does not exist in this game");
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
            // Every texture and sound is made once, behind a lock of its own, so the first level could already
            // take the ones it needs while the others were still being made; the rest are waited for here.
            var waited = Stopwatch.StartNew();
            var assets = assetsMade.GetAwaiter().GetResult();
            _log.Info($"Assets: textures and sounds made in {assets.TotalMilliseconds:0} ms ({waited.ElapsedMilliseconds} ms of it waited for after the first level's load)");
            if (_options.ClipOut is { } clipOut) return ClipFromCommandLine(host, renderer!, watched!, clipOut);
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
            // After the last save; a crash or SIGKILL lets go of it too, with the process.
            _folderLock?.Dispose();
        }
    }

    private DataFolderLock? _folderLock;

    // The player's picture settings, and a change made in the settings window not yet applied.
    private Game.Core.PlayerSettings? _settings;
    private bool _settingsChanged;

    private void OpenSettings(string[] args)
    {
        // The folder is taken before anything in it is read, so that a second game writes neither its
        // settings nor its progress. A replay from a file reads none of the player's files.
        if (_options.ReplayFile is null) LockDataFolder();
        _settings = PictureSettings.Open(_dataFolder, _log, readOnly: _notSaving);
        _options = PictureSettings.WithSaved(_options, args, _settings);
        _log.Info(PictureSettings.Describe(_settings));
    }

    // Shown in the window for as long as the game runs, when another game holds the data folder.
    private bool _notSaving;

    /// <summary>
    /// The player's progress, once the data folder is this game's. Two games saving into one folder would
    /// each write over the other's earnings; the second one reads the progress and saves nothing.
    /// </summary>
    private IKeyValueStore OpenPlayerStore()
    {
        if (_folderLock is null) LockDataFolder();
        return Program.OpenStore(_dataFolder, _log, readOnly: _notSaving);
    }

    private void LockDataFolder()
    {
        _folderLock = DataFolderLock.Acquire(_dataFolder);
        switch (_folderLock.State)
        {
            case DataFolderLock.Outcome.HeldByAnother:
                _notSaving = true;
                _log.Warning($"Another Knockabout is running with the data folder {_dataFolder} (it holds {DataFolderLock.PathIn(_dataFolder)}): " +
                             "this game plays without saving, so it cannot write over that game's progress. Close both and start one to save again.");
                break;
            case DataFolderLock.Outcome.Unavailable:
                _log.Warning($"Could not lock the data folder {_dataFolder} ({_folderLock.Problem}): a second game started on it would not be noticed");
                break;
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
        var collections = new LoadCollections(_log);
        long frames = 0;
        var director = _options.ReplayFile is null ? null : ReplayDirector.Of(host);
        while (!StopRequested && (_options.Frames is not { } n || frames < n))
        {
            // A replay from the command line ends once its frames have played and its result is up.
            if (director is not null && !director.IsReplaying) break;
            host.RunFrame(_options.Step ?? HeadlessDelta);
            watch.AfterFrame(host);
            collections.AfterFrame(host);
            frames++;
        }
        if (director?.Playing is null && director?.ReplayOutcome is { } seen && _recordedOutcome is not null)
            return ReportReplay(seen, _recordedOutcome);
        _log.Info($"Headless: {frames} frames in {clock.Elapsed.TotalMilliseconds:0} ms ({clock.Elapsed.TotalMilliseconds / Math.Max(1, frames):0.000} ms a frame)");
        _log.Info(watch.Summary());
        collections.Report();
        return 0;
    }

    /// <summary>The exit code of a replay that differs from its recording.</summary>
    public const int ReplayDiffers = 3;

    private PlayOutcome? _recordedOutcome;

    private int ReportReplay(PlayOutcome seen, PlayOutcome recorded)
    {
        bool same = seen.SameAs(recorded);
        _log.Info($"Replay: {seen.Summary}" + (same ? " (as recorded)" : $" (recorded: {recorded.Summary})"));
        return same ? 0 : ReplayDiffers;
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

    // The scale asked for, else the one that keeps a software rasteriser at 60 frames a second at the
    // levels meant for it; a level asked for above them is drawn at full resolution, as it looks on a GPU.
    // The quality level the render scale was last set for: the scale belongs to the levels without shadows.
    private int _scaledAtLevel = -1;

    // The scale the scene is drawn at: the command line's for this run, else the player's setting at the
    // levels that draw without shadows (where a software rasteriser starts at its own lower scale), else full.
    private void ApplyRenderScale(RaylibWindow window, RaylibRenderer renderer)
    {
        _scaledAtLevel = window.Quality.CurrentLevel;
        bool cheapLevel = !window.Quality.Current.Shadows;
        renderer.DrawOffscreen = window.SoftwareRenderer;
        if (_settings is not null)
            _settings.DefaultRenderScalePercent = window.SoftwareRenderer
                ? (int)MathF.Round(RaylibRenderer.SoftwareRenderScale * 100) : Game.Core.PlayerSettings.MaxRenderScalePercent;
        float chosen = (_settings?.RenderScalePercent ?? (window.SoftwareRenderer ? (int)MathF.Round(RaylibRenderer.SoftwareRenderScale * 100) : 100)) / 100f;
        float scale = _options.RenderScale ?? (cheapLevel ? chosen : RaylibRenderer.MaxRenderScale);
        if (MathF.Abs(scale - renderer.RenderScale) < 1e-4f) return;
        renderer.RenderScale = scale;
        _log.Info($"Render scale: {renderer.RenderScale:0.00} of the window's resolution");
    }

    private int RunWindowed(GameHost host, RaylibWindow window, RaylibRenderer renderer, RaylibAudioDevice? audio, DateTime startedAt)
    {
        var social = host.Services.TryGet<ISocialService>() as LocalSocialService;
        var timer = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        double busy = 0;
        long frames = 0;
        bool wasShown = true;
        var frameTimes = new FrameTimes();
        var profile = _options.Profile ? new RenderProfile() : null;
        renderer.Profile = profile;
        var pacer = new ReplayPacer();
        var collections = new LoadCollections(_log);
        var notices = new ScreenshotNotices(_log);
        // Where the notices' corner ends: above the NOT SAVING banner when there is one.
        int noticeBottom = 0;
        while (!window.CloseRequested && !StopRequested)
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
            pacer.Step(host, delta);
            frames++;
            renderer.DrawOverlay(host);
            FocusMark.Draw(host);
            ReplayBanner.Draw(host);
            noticeBottom = _notSaving ? NotSavingBanner.Draw(host) - 8 : Raylib.GetScreenHeight();
            // The interface's quads wait in raylib's batch until the frame ends: drawn here when timing, so
            // "present" is the swap alone.
            if (profile is not null) Rlgl.DrawRenderBatchActive();
            profile?.Mark("gui, end of frame, overlay");
            audio?.Update();
            bool last = _options.Frames is { } n && frames >= n;

            // While a replay plays, the frame's input is the recording's: the window's keys are the devices'.
            var keys = ReplayDirector.Of(host) is { IsReplaying: true, Player: { } watching } ? watching.Live : host.Input;
            if (keys.GetKeyDown(Key.F11)) window.ToggleFullscreen();
            if (keys.GetKeyDown(Key.F2)) notices.SaveDatedScreenshot(_dataFolder);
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
            notices.Draw(host.Time.UnscaledDelta, noticeBottom);
            Raylib.EndDrawing();
            profile?.Mark("present");
            profile?.EndFrame();
            renderer.FrameEnded();
            if (ClipRequests.Of(host)?.Take() == true)
            {
                MakeClip(host, renderer, notices);
                // The clip's making is not a frame of play.
                frameClock.Restart();
                timer.Restart();
            }
            if (_settingsChanged && _settings is not null)
            {
                _settingsChanged = false;
                PictureSettings.Apply(_settings, host, window);
                ApplyRenderScale(window, renderer);
            }
            else if (window.Quality.CurrentLevel != _scaledAtLevel) ApplyRenderScale(window, renderer);
            collections.AfterFrame(host);
            double work = frameClock.Elapsed.TotalMilliseconds;
            busy += work;
            // The first frames upload meshes and textures: kept out of the frame-time figures.
            if (frames > 30) frameTimes.Add(work);

            if (frames == 1)
                _log.Info($"Startup: {(DateTime.Now - startedAt).TotalMilliseconds:0} ms to first frame");
            if (failed) return 1;
            if (last) break;
            // Hidden, the loop only keeps the game's callbacks and the music going.
            if (!shown) Thread.Sleep(HiddenFrameMilliseconds);
        }
        _log.Info($"Frames: {frames}, {busy / Math.Max(1, frames):0.00} ms of work a frame, " +
                  $"{renderer.TotalDrawCalls / (double)Math.Max(1, renderer.Frames):0.0} draw calls a frame, " +
                  $"{renderer.TotalTriangles / Math.Max(1, renderer.Frames)} triangles a frame");
        if (frameTimes.Count > 0)
        {
            _log.Info($"Frame time after the first 30 frames: median {frameTimes.Median:0.00} ms, " +
                      $"worst {frameTimes.Worst:0.00} ms, over {frameTimes.Count} frames");
        }
        if (profile is not null)
            foreach (var line in profile.Report()) _log.Info(line);
        collections.Report();
        if (audio is { IsAvailable: true }) _log.Info($"Audio: {audio.VoicesStarted} voices started");
        return 0;
    }
}
