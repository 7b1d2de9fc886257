using Knockabout.Engine;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Replay;

/// <summary>
/// Records every play of a level as it happens and plays one back on request. A recording starts when a
/// level's scene is about to be built, with everything the play starts from, and takes each frame's step
/// and input; it ends a moment after the play's end, before the player's next click. A replay loads the
/// level again with that start put back and feeds it the recorded frames, against a copy of the game
/// state and of the saved values, so it earns nothing and writes nothing; when it is over the real values
/// come back. One director per run, reached through the run's services.
/// </summary>
public sealed class ReplayDirector : IFrameRecorder
{
    /// <summary>How long the recording runs on after the play's end, so the replay ends on the result.</summary>
    public const double ResultTailSeconds = 1.5;

    /// <summary>The time scale a window shows the hardest hit and the fall at.</summary>
    public const float SlowMotion = 0.3f;

    // The slow-motion windows, in frames: the throw's flight into the hardest hit and its knock-back,
    // and the moment he goes over and his fall.
    private const int SlowBeforeHit = 10, SlowAfterHit = 50;
    private const int SlowBeforeFall = 5, SlowAfterFall = 80;

    private readonly GameHost _host;
    // Two recordings, swapped: the play being recorded and the last complete one. Their buffers are reused.
    private PlayRecording _recording = new();
    private PlayRecording _last = new();
    private bool _recordingActive;
    private double _tail = -1;
    private readonly PlayOutcome _seen = new();
    private ReplayMarks? _marks;

    private PlayRecording? _pending;
    private PlayRecording? _playing;
    private GameStateSnapshot _realState;
    private IKeyValueStore? _realStore;
    private bool _standalone;
    private int _playsRecorded;
    private int _savedPlay = -1;
    private string? _savedPath;
    private Inventory? _inventory;
    // Past the recorded frames, waiting for the result: what happens there is not the play's.
    private bool _inEpilogue;
    private bool _realPanelOpen;
    private readonly List<Item> _realItems = new();
    private readonly List<Item> _realMaps = new();

    private ReplayDirector(GameHost host)
    {
        _host = host;
        host.Scenes.SceneBuilding += OnSceneBuilding;
        host.Scenes.SceneLoaded += (_, _) => OnSceneLoaded();
        host.Recorder = this;
    }

    /// <summary>The run's director, made on first use.</summary>
    public static ReplayDirector Attach(GameHost host)
    {
        if (host.Services.TryGet<ReplayDirector>() is { } d) return d;
        d = new ReplayDirector(host);
        host.Services.Set(d);
        return d;
    }

    public static ReplayDirector? Of(GameHost? host) => host?.Services.TryGet<ReplayDirector>();

    /// <summary>The last play that ended, when there is one.</summary>
    public PlayRecording? Last => _last.complete ? _last : null;

    public bool IsReplaying => _playing is not null;

    /// <summary>The REPLAY tag belongs on the screen: a replay runs and its result window is not up (the tag would lie under it).</summary>
    public bool ShowsTag => IsReplaying && GUIManager.Instance?.currentwindowMenu is not ResultWindow;

    /// <summary>The recording being played back.</summary>
    public PlayRecording? Playing => _playing;

    /// <summary>The playback of the replay in progress.</summary>
    public InputPlayer? Player { get; private set; }

    /// <summary>What the replay in progress (or the last one) did, to compare with its recording.</summary>
    public PlayOutcome ReplayOutcome { get; } = new();

    /// <summary>
    /// A replay has ended and its level is still the one on screen (until the next load): the real game
    /// state is back, and knocks that go on in the replayed world pay nothing into it.
    /// </summary>
    public bool AfterReplay { get; private set; }

    /// <summary>A replay can start: a play has ended and none is being replayed.</summary>
    public bool CanReplay => Last is not null && !IsReplaying && _pending is null;

    /// <summary>Raised when a replay has played its last frame (or was cut short), after the real values are back.</summary>
    public event Action<PlayRecording>? ReplayEnded;

    /// <summary>Raised when a play's recording is complete (a moment after its end): it is <see cref="Last"/> now.</summary>
    public event Action<PlayRecording>? PlayRecorded;

    /// <summary>The rate a window should show the next frame at: slow around the hardest hit and the fall.</summary>
    public float PlaybackRate
    {
        get
        {
            if (_playing is not { } r || Player is null) return 1f;
            return RateAt(r.outcome, Player.FramesPlayed);
        }
    }

    /// <summary>The rate a frame is shown at once <paramref name="framesPlayed"/> frames of the play have been played.</summary>
    public static float RateAt(PlayOutcome o, int framesPlayed) =>
        InWindow(HitWindow(o), framesPlayed) || InWindow(FallWindow(o), framesPlayed) ? SlowMotion : 1f;

    /// <summary>The frames (first and last, as frames played) shown slowly around the hardest hit; null without a hit.</summary>
    public static (int First, int Last)? HitWindow(PlayOutcome o) =>
        o.hardestHitFrame >= 0 ? (o.hardestHitFrame - SlowBeforeHit, o.hardestHitFrame + SlowAfterHit) : null;

    /// <summary>The frames shown slowly around his fall; null when he never fell.</summary>
    public static (int First, int Last)? FallWindow(PlayOutcome o) =>
        o.fallFrame >= 0 ? (o.fallFrame - SlowBeforeFall, o.fallFrame + SlowAfterFall) : null;

    private static bool InWindow((int First, int Last)? w, int f) => w is { } x && f >= x.First && f <= x.Last;

    /// <summary>The replay's camera in a window (headless runs draw nothing and never move it).</summary>
    public ReplayView View { get; } = new();

    /// <summary>A window moves the replay's camera on before it draws; outside a replay the level's camera draws.</summary>
    public void UpdateView(float realDelta)
    {
        if (IsReplaying) View.Update(_host, realDelta, fallen: ReplayOutcome.fallFrame >= 0);
        else _host.Render.MainCameraView = null;
    }

    /// <summary>Replays the last play (the result window's REPLAY); null when it starts, else the notice to show.</summary>
    public string? Replay()
    {
        if (IsReplaying || _pending is not null) return null;
        if (Last is null) return "No play to replay yet";
        return Begin(_last) ? null : "This replay cannot be played here";
    }

    /// <summary>
    /// Plays a recording (a saved replay). False, with a log line, when its level is not in this game.
    /// </summary>
    public bool Begin(PlayRecording recording)
    {
        if (IsReplaying || _pending is not null) return false;
        if (!_host.Scenes.TryGet(recording.scene, out var info) || info.Name != recording.level)
        {
            _host.Log.Error($"Replay: the level '{recording.level}' (scene {recording.scene}) is not in this game");
            return false;
        }
        _pending = recording;
        _host.Log.Info($"Replay: {recording.level}, {recording.frames.FrameCount} frames");
        _host.Scenes.LoadScene(recording.scene);
        return true;
    }

    /// <summary>
    /// Starts a run straight into a recording (the command line's --replay): the run's store should be a
    /// throwaway one, as nothing of the replay is kept.
    /// </summary>
    public bool BeginStandalone(PlayRecording recording)
    {
        if (!_host.Scenes.TryGet(recording.scene, out var info) || info.Name != recording.level)
        {
            _host.Log.Error($"Replay: the level '{recording.level}' (scene {recording.scene}) is not in this game");
            return false;
        }
        _standalone = true;
        _pending = recording;
        _host.Log.Info($"Replay: {recording.level}, {recording.frames.FrameCount} frames");
        _host.Start(recording.scene);
        return true;
    }

    /// <summary>Saves the last play into the replay folder; the line says where, or why not.</summary>
    public string SaveLast()
    {
        if (Last is not { } last) return "No play to save yet";
        if (_host.Services.TryGet<ReplayArchive>() is not { } archive) return "Replays cannot be saved here";
        // Pressed again for the same play: it is saved already, once is enough.
        if (_savedPlay == _playsRecorded && _savedPath is not null) return $"Saved: {Path.GetFileName(_savedPath)}";
        try
        {
            var path = ReplayFile.Save(last, archive.Folder, DateTime.Now);
            _host.Log.Info($"Replay saved: {path}");
            _savedPlay = _playsRecorded;
            _savedPath = path;
            return $"Saved: {Path.GetFileName(path)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Warning($"Could not save the replay: {ex.Message}");
            return "Could not save the replay";
        }
    }

    private void OnSceneBuilding(SceneInfo info)
    {
        if (_pending is { } replay)
        {
            _pending = null;
            StartPlayback(replay);
            return;
        }
        if (IsReplaying) EndPlayback(); // the replayed play went on to another level: that is the end of it
        AfterReplay = false;
        StopRecording(complete: false);
        if (info.Number == 0) return; // the start-up scene is not a play
        StartRecording(info);
    }

    private void OnSceneLoaded()
    {
        // The listener survives loads, and stays registered with the hub, which does too (see Listen).
        if (_marks is null || !_marks.IsAlive)
        {
            var o = _host.Objects.Create("ReplayMarks");
            o.SurvivesLoads = true;
            _marks = o.AddComponent(new ReplayMarks { director = this });
        }
    }

    // At the play's first frame. Heard after every other listener (the cash manager's included, whenever
    // it registers), a hit is marked with the money it earned.
    private void Listen()
    {
        if (_marks is not null && NotificationsManager.Instance is { } hub)
        {
            foreach (var name in (ReadOnlySpan<string>)[Notifications.OnHit, Notifications.OnBossFall, Notifications.OnBossStop])
                if (!hub.IsListening(_marks, name)) hub.AddListener(_marks, name, ListenerOrder.Last);
        }
    }

    private void StartRecording(SceneInfo info)
    {
        var r = _recording;
        r.complete = false;
        r.scene = info.Number;
        r.level = info.Name;
        r.recordedAt = DateTime.Now;
        r.random = _host.Random.State;
        r.particleRandom = _host.GetSystem<ParticleSystemWorld>().Random.State;
        r.weapon = -1;
        r.developerPanel = _host.GetSystem<DeveloperPanel>().IsOpen;
        r.time = _host.Time.Capture();
        r.state = BossGame.Capture();
        r.store.Clear();
        foreach (var key in _host.Store.Keys) r.store[key] = _host.Store.GetInt(key);
        r.frames.Begin(_host.Input);
        r.outcome.Clear();
        r.Seconds = 0;
        _seen.Clear();
        _tail = -1;
        _recordingActive = true;
    }

    private void StopRecording(bool complete)
    {
        if (!_recordingActive) return;
        _recordingActive = false;
        if (!complete) return;
        _recording.outcome.CopyFrom(_seen);
        _recording.complete = true;
        (_last, _recording) = (_recording, _last);
        _playsRecorded++;
        _host.Log.Info($"Replay recorded: {_last.level}, {_last.frames.FrameCount} frames, {_last.frames.Length} bytes");
        PlayRecorded?.Invoke(_last);
    }

    void IFrameRecorder.RecordFrame(double realDelta, InputState input)
    {
        if (!_recordingActive || IsReplaying) return;
        if (_tail >= 0)
        {
            // After the end: stop before the first click or key, so a replay never presses a button of the result.
            bool pressed = false;
            for (int k = 1; k < input.KeyCount && !pressed; k++) pressed = input.GetKeyDown((Key)k);
            if (pressed || _tail >= ResultTailSeconds)
            {
                StopRecording(complete: true);
                return;
            }
            _tail += Math.Min(realDelta, _host.Time.MaxFrameDelta) * _host.Time.Scale;
        }
        // By the first frame every handler of the load has armed the shooter (the command line's weapon too).
        if (_recording.frames.FrameCount == 0)
        {
            _recording.weapon = ArmedWeapon();
            Listen();
        }
        if (_seen.playFrame < 0 && BossGame.bCanShoot) _seen.playFrame = _recording.frames.FrameCount;
        _recording.frames.RecordFrame(realDelta, input);
        _recording.Seconds += realDelta;
    }

    private int ArmedWeapon()
    {
        var manager = _host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        return manager?.ArmedWeapon ?? -1;
    }

    // The weapon the play threw, whatever the game state says (a weapon given for one run is not in it).
    private void Arm(int weapon)
    {
        var manager = _host.Objects.FindFirst<WeaponManager>(includeInactive: true);
        if (manager?.shooter is { } shooter && weapon >= 0 && weapon < manager.weapon.Count) shooter.ball = manager.weapon[weapon];
    }

    private int CurrentFrame => IsReplaying ? Player!.FramesPlayed - 1 : _recording.frames.FrameCount - 1;

    private PlayOutcome Outcome => IsReplaying ? ReplayOutcome : _seen;

    /// <summary>The play on screen (recorded or replayed) has stopped: the boss is down and its result is judged.</summary>
    public bool PlayHasStopped => Outcome.stopFrame >= 0;

    internal void MarkHit(float strength)
    {
        if ((!_recordingActive && !IsReplaying) || (IsReplaying && _inEpilogue)) return;
        var o = Outcome;
        o.hits++;
        o.hitLog.Add(new PlayHit(CurrentFrame, BossGame.moneyEearn));
        if (strength > o.hardestHit)
        {
            o.hardestHit = strength;
            o.hardestHitFrame = CurrentFrame;
        }
    }

    internal void MarkFall()
    {
        if ((!_recordingActive && !IsReplaying) || (IsReplaying && _inEpilogue)) return;
        if (Outcome.fallFrame < 0) Outcome.fallFrame = CurrentFrame;
    }

    internal void MarkStop(bool bossDied)
    {
        if ((!_recordingActive && !IsReplaying) || (IsReplaying && _inEpilogue)) return;
        var o = Outcome;
        if (o.stopFrame >= 0) return;
        o.stopFrame = CurrentFrame;
        o.bossDied = bossDied;
        o.moneyEarned = BossGame.moneyEearn;
        if (!IsReplaying) _tail = 0;
    }

    private void StartPlayback(PlayRecording r)
    {
        // Whatever was being recorded since the play ended is not a play.
        StopRecording(complete: false);
        AfterReplay = false;
        _playing = r;
        _inEpilogue = false;
        ReplayOutcome.Clear();
        _realState = BossGame.Capture();
        _realStore = _host.SwapStore(new MemoryStore(r.store));
        BossGame.Restore(r.state);
        _host.Random.State = r.random;
        _host.GetSystem<ParticleSystemWorld>().Random.State = r.particleRandom;
        var panel = _host.GetSystem<DeveloperPanel>();
        _realPanelOpen = panel.IsOpen;
        panel.IsOpen = r.developerPanel;
        _host.Time.Restore(r.time);
        // The inventory outlives loads: it starts the replay as it was when the play began (the store
        // copy holds it), and the real one comes back at the end; anything the replay buys is forgotten.
        if (Inventory.ThisInstance is { } inventory)
        {
            _realItems.Clear();
            _realItems.AddRange(inventory.items);
            _realMaps.Clear();
            _realMaps.AddRange(inventory.maps);
            _inventory = inventory;
            inventory.items.Clear();
            inventory.maps.Clear();
            inventory.Load();
        }
        View.Reset(_host);
        Player = new InputPlayer(r.frames);
        Player.RestoreStart(_host.Input);
        _host.Playback = new EndingPlayback(this, Player);
    }

    private void EndPlayback()
    {
        if (_playing is not { } r) return;
        _host.Playback = null;
        _playing = null;
        View.Reset(_host);
        if (_realStore is not null) _host.SwapStore(_realStore);
        _realStore = null;
        // A replay of a saved file has no real values to go back to: its run plays on from the copy.
        if (!_standalone)
        {
            AfterReplay = true;
            BossGame.Restore(_realState);
            _host.GetSystem<DeveloperPanel>().IsOpen = _realPanelOpen;
        }
        if (_inventory is { } inventory)
        {
            inventory.items.Clear();
            inventory.items.AddRange(_realItems);
            inventory.maps.Clear();
            inventory.maps.AddRange(_realMaps);
            _inventory = null;
        }
        _host.Log.Info($"Replay ended: {ReplayOutcome.Summary}");
        ReplayEnded?.Invoke(r);
    }

    /// <summary>Frames a replay may run on after its recording, for the result to come up: ten seconds at 60 Hz.</summary>
    public const int MaxEpilogueFrames = 600;

    // The result window is up and still: showing it is what counts a play, so it must happen on the copy.
    private static bool ResultShown() => GUIManager.Instance is { currentwindowMenu: ResultWindow, bProcces: false };

    /// <summary>
    /// Ends the replay once its last frame has been played and the play's result is on screen. The recording
    /// stops a moment after the play ended (before the player's next click), often before the result window
    /// has come up; the frames until it has run on the copy of the game state, without input, so the result
    /// counts the play there and not a second time in the player's progress.
    /// </summary>
    private sealed class EndingPlayback(ReplayDirector director, InputPlayer player) : IFramePlayback
    {
        private int _epilogue;

        public double NextDelta(double realDelta) => player.NextDelta(realDelta);

        public void Poll(InputState state, IInputSource live, long frame)
        {
            if (player.Finished && director._playing is { } playing && playing.outcome.stopFrame >= 0 && !ResultShown() && _epilogue < MaxEpilogueFrames)
            {
                _epilogue++;
                director._inEpilogue = true;
                player.WatchDevices(live, state.ScreenSize, frame);
                return;
            }
            if (player.FramesPlayed == 0 && director._playing is { } r)
            {
                director.Arm(r.weapon);
                director.Listen();
            }
            if (director.ReplayOutcome.playFrame < 0 && BossGame.bCanShoot) director.ReplayOutcome.playFrame = player.FramesPlayed;
            if (player.Finished)
            {
                director.EndPlayback();
                live.Poll(state, frame);
                return;
            }
            player.Poll(state, live, frame);
        }
    }
}
