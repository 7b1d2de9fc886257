using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Sequences;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;

namespace Knockabout.Engine;

/// <summary>The step of the frame the host is in.</summary>
public enum FramePhase
{
    Idle,
    Input,
    Physics,
    Frame,
    Sequences,
    Tweens,
    AfterFrame,
    Audio,
    Drawing,
    Gui,
    EndOfFrame,
}

/// <summary>
/// One run of the game: its time, input, objects, scenes, sequences, tweens, store, log, random numbers,
/// services and engine systems. Everything runs on the thread that calls <see cref="RunFrame"/>.
/// One frame, in order: read input; physics steps at the fixed rate from an accumulator of scaled time
/// (each: physics-step hooks, then the simulation and its reports); what follows the physics (taps);
/// frame hooks; timed sequences; delayed destroys; tweens; late systems; after-frame hooks; audio mixing;
/// drawing; the immediate-mode GUI; end of frame (removals, a requested scene load, the store's commit).
/// </summary>
public sealed class GameHost
{
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private bool _shutDown;
    private bool _storeFailing;

    /// <summary>The run made last. The game's static state reaches its run through it.</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>
    /// Raised when a run is made, before anything is built in it; the layers above reset their static
    /// state here, so every run (every test) starts from scratch.
    /// </summary>
    public static event Action<GameHost>? RunStarting;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Time = new GameTime
        {
            FixedDelta = Options.FixedDelta,
            MaxStepsPerFrame = Options.MaxStepsPerFrame,
            MaxFrameDelta = Options.MaxFrameDelta,
        };
        if (Options.Log is null)
        {
            MemoryLog = new MemoryLogSink();
            Log = new Log(MemoryLog);
        }
        else
        {
            Log = Options.Log;
            foreach (var s in Log.Sinks)
                if (s is MemoryLogSink m) MemoryLog = m;
        }
        Random = new GameRandom(Options.Seed);
        Store = Options.Store ?? new MemoryStore();
        InputSource = Options.Input ?? NullInputSource.Instance;
        Input = new InputState { ScreenSize = Options.ScreenSize };
        Renderer = Options.Renderer ?? new NullRenderer();
        Objects = new ObjectWorld(this);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Render = new RenderWorld();
        Services = new ServiceRegistry();
        Services.Set<ISocialService>(new LocalSocialService(Log));
        // Headless stand-ins; the desktop replaces the screen and the web-page opener with real ones.
        Services.Set(new QualitySettings());
        Services.Set<IScreenService>(new HeadlessScreenService((int)Options.ScreenSize.X, (int)Options.ScreenSize.Y, Input));
        Services.Set<IWebPageOpener>(new RecordingWebPageOpener());
        Services.Set<IAdsService>(new LocalAdsService(this));
#pragma warning disable RS0030 // the one place that sets it
        Current = this;
#pragma warning restore RS0030
        RunStarting?.Invoke(this);
    }

    public HostOptions Options { get; }
    public GameTime Time { get; }
    public Log Log { get; }

    /// <summary>The in-memory log sink, when the log has one (always, for a host made without a log).</summary>
    public MemoryLogSink? MemoryLog { get; }

    public GameRandom Random { get; }
    /// <summary>The store the game reads and writes: the player's, or a scratch copy while a replay runs.</summary>
    public IKeyValueStore Store { get; private set; }

    /// <summary>Puts another store in place of the present one and gives back the one it replaced.</summary>
    public IKeyValueStore SwapStore(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var old = Store;
        Store = store;
        return old;
    }

    /// <summary>Sees every frame's step and input as they are read (a recording of the play).</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>While set, frames take their step and input from it instead of the clock and the devices.</summary>
    public IFramePlayback? Playback { get; set; }
    public InputState Input { get; }
    public IInputSource InputSource { get; set; }

    /// <summary>The stick's (and the aiming arrows') pointer, run on the devices' input before it is recorded.</summary>
    public PadPointer PadPointer { get; } = new();
    public IRenderer Renderer { get; set; }
    public ObjectWorld Objects { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public RenderWorld Render { get; }
    public ServiceRegistry Services { get; }

    public FramePhase Phase { get; private set; }

    /// <summary>The run's system of this kind, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _systemsByType[typeof(T)] = made;
        _systems.Add(made);
        made.Attach(this);
        return made;
    }

    public T? TryGetSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Loads the first scene at once (scene 0 unless told otherwise), before any frame.</summary>
    public void Start(int scene = 0)
    {
        if (!Scenes.TryGet(scene, out var info)) throw new ArgumentException($"no scene {scene} is registered", nameof(scene));
        Scenes.LoadNow(info);
        CommitStore();
    }

    public void Start(string scene)
    {
        if (!Scenes.TryResolve(scene, out var info)) throw new ArgumentException($"no scene '{scene}' is registered", nameof(scene));
        Scenes.LoadNow(info);
        CommitStore();
    }

    /// <summary>Runs frames of a fixed length, as the headless runs and the tests do.</summary>
    public void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) RunFrame(delta);
    }

    /// <summary>Runs frames until a condition holds or a frame limit passes; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(delta);
        }
        return condition();
    }

    /// <summary>One frame of <paramref name="realDelta"/> real seconds (clamped, then scaled).</summary>
    public void RunFrame(double realDelta)
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException($"a frame is already running ({Phase})");
        try
        {
            if (Playback is { } playback) realDelta = playback.NextDelta(realDelta);
            Time.BeginFrame(realDelta);

            Phase = FramePhase.Input;
            Input.BeginFrame();
            if (Playback is { } played) played.Poll(Input, InputSource, Time.FrameCount);
            else
            {
                InputSource.Poll(Input, Time.FrameCount);
                PadPointer.Update(Input, Time.UnscaledDelta);
            }
            Recorder?.RecordFrame(realDelta, Input);
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeFrame();
            Objects.FlushStarts();

            Phase = FramePhase.Physics;
            int steps = 0;
            float fixedDt = Time.FixedDelta;
            while (Time.Accumulator >= fixedDt && steps < Time.MaxStepsPerFrame)
            {
                Time.Accumulator -= fixedDt;
                steps++;
                Time.InPhysicsStep = true;
                Objects.FlushStarts();
                Objects.RunPhysicsHooks();
                for (int i = 0; i < _systems.Count; i++) _systems[i].Simulate(fixedDt);
                Time.CountPhysicsStep();
                Time.InPhysicsStep = false;
            }
            // A backlog beyond the cap is dropped, not replayed later.
            if (Time.Accumulator >= fixedDt) Time.Accumulator %= fixedDt;
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterPhysics();

            Phase = FramePhase.Frame;
            Objects.FlushStarts();
            Objects.RunFrameHooks();

            Phase = FramePhase.Sequences;
            Sequences.Advance();
            Objects.RunDelayedDestroys();

            Phase = FramePhase.Tweens;
            Tweens.Advance();
            for (int i = 0; i < _systems.Count; i++) _systems[i].LateFrame();

            Phase = FramePhase.AfterFrame;
            Objects.RunAfterFrameHooks();

            Phase = FramePhase.Audio;
            for (int i = 0; i < _systems.Count; i++) _systems[i].Mix();

            Phase = FramePhase.Drawing;
            Renderer.Render(this);

            Phase = FramePhase.Gui;
            for (int i = 0; i < _systems.Count; i++) _systems[i].Gui();

            Phase = FramePhase.EndOfFrame;
            Objects.ProcessRemovals();
            Scenes.ProcessPendingLoad();
            for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();
            CommitStore();
        }
        finally
        {
            Time.InPhysicsStep = false;
            Phase = FramePhase.Idle;
        }
    }

    /// <summary>
    /// Draws the scene again as it stands, without stepping anything: a replay shown slower than it
    /// was played holds each of its frames on screen this way.
    /// </summary>
    public void Redraw()
    {
        if (Phase != FramePhase.Idle) throw new InvalidOperationException($"a frame is already running ({Phase})");
        try
        {
            Phase = FramePhase.Drawing;
            Renderer.Render(this);
        }
        finally
        {
            Phase = FramePhase.Idle;
        }
    }

    /// <summary>
    /// Raised once by <see cref="Shutdown"/>, before the store's last commit: the place for state kept
    /// outside the store to be written into it, so a normal exit loses nothing.
    /// </summary>
    public event Action<GameHost>? ShuttingDown;

    /// <summary>Ends the run: <see cref="ShuttingDown"/> runs, the store is committed and the systems shut down. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            ShuttingDown?.Invoke(this);
        }
        catch (Exception ex)
        {
            // What was saved already must still reach the disk.
            Log.Error($"Saving at exit failed: {ex}");
        }
        CommitStore();
        for (int i = 0; i < _systems.Count; i++) _systems[i].Shutdown();
    }

    private void CommitStore()
    {
        if (!Store.IsDirty) return;
        try
        {
            Store.Commit();
            if (_storeFailing) Log.Info("Progress saved again");
            _storeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Progress stays in memory and the next frame tries again; said once, not every frame.
            if (!_storeFailing) Log.Error($"Could not save progress: {ex.Message}");
            _storeFailing = true;
        }
    }

    internal void NotifySceneUnloaded()
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded();
    }

    internal void RefuseWhileDrawing(string what)
    {
        if (Phase == FramePhase.Drawing)
            throw new InvalidOperationException($"cannot {what} while the frame is being drawn");
    }

    internal void Invoke(Component c, Action<Component> call, bool evenIfDead = false)
    {
        if (!evenIfDead && !c.IsAlive) return;
        if (!Options.CatchComponentExceptions)
        {
            call(c);
            return;
        }
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            ReportException(ex, c);
        }
    }

    /// <summary>Writes a component's exception, with its stack, to the log.</summary>
    public void ReportException(Exception ex, Component? c)
    {
        Log.Error($"Exception in {(c is null ? "the engine" : c.ToString())}: {ex}");
    }
}
