using System.Globalization;
using Knockabout.Engine;
using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Replay;

namespace Knockabout.Desktop.Benchmarking;

/// <summary>
/// Keeps the garbage collector's pauses to level loads, where the screen is changing anyway: once a load
/// and the frame after it (whose physics step takes in the new bodies) are done, what the old level left
/// is collected at once, so the play starts with the collector's first generation empty. It also counts,
/// for the run's last lines, the collections that fell outside loads and the bytes play frames allocated,
/// and apart from them the steady frames': play frames outside a play's end, the stretch from the boss's
/// stop (he is down, the play is over) to the next load, where the goals are judged, the result is shown
/// and the progress and a record's replay are written.
/// </summary>
public sealed class LoadCollections
{
    private readonly Log _log;
    private int _loads = -1;
    private int _settleFrames;
    private int _collections;
    private long _allocated;
    private long _playFrames, _playAllocatingFrames, _playBytes;
    private int _playCollections, _loadCollections;
    private double _longestLoad, _longestCollect;
    private int _loadsSeen;
    private long _firstStepBytes;
    private long _steadyFrames, _steadyAllocatingFrames, _steadyBytes;
    private bool _playEnded;

    public LoadCollections(Log log)
    {
        _log = log;
        _collections = GC.CollectionCount(0);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Collect after each load (on by default; off to see what the collector would do alone).</summary>
    public bool CollectAfterLoads { get; init; } = Environment.GetEnvironmentVariable("KNOCKABOUT_NO_LOAD_COLLECT") is null;

    /// <summary>First-generation collections in play frames (neither a load nor the frame after it).</summary>
    public int PlayCollections => _playCollections;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame(GameHost host)
    {
        int loads = host.Scenes.LoadCount;
        // The first scene was loaded before the first frame: that frame starts it (its level start, its
        // bodies joining the world), as the frame after any other load does.
        bool loadFrame = _loads < 0 || loads != _loads || _settleFrames > 0;
        if (_loads < 0) _settleFrames = 1;
        if (loads != _loads && _loads >= 0)
        {
            _loadsSeen++;
            _longestLoad = Math.Max(_longestLoad, host.Scenes.LastLoadMilliseconds);
            _settleFrames = 2;
        }
        _loads = loads;

        int collections = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The frame the boss stops in is the play end's first.
        _playEnded = ReplayDirector.Of(host)?.PlayHasStopped == true;
        if (loadFrame)
        {
            _loadCollections += collections - _collections;
            // The frame after a load: the new level's first physics step, its bodies joining the world.
            if (_settleFrames == 1) _firstStepBytes = Math.Max(_firstStepBytes, allocated - _allocated);
        }
        else
        {
            _playCollections += collections - _collections;
            _playFrames++;
            if (allocated != _allocated) _playAllocatingFrames++;
            _playBytes += allocated - _allocated;
            if (!_playEnded)
            {
                _steadyFrames++;
                if (allocated != _allocated) _steadyAllocatingFrames++;
                _steadyBytes += allocated - _allocated;
            }
        }

        if (_settleFrames > 0 && --_settleFrames == 0 && CollectAfterLoads)
        {
            long t = System.Diagnostics.Stopwatch.GetTimestamp();
            GC.Collect();
            _longestCollect = Math.Max(_longestCollect, System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            collections = GC.CollectionCount(0);
            _loadCollections++;
        }
        _collections = collections;
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>"GC: 0 first-generation collections in 17,400 play frames (312 of them allocating, 88.1 bytes a frame); 6 at 5 loads (longest load 121 ms, collection 9 ms)".</summary>
    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"GC: {_playCollections} first-generation collections in {_playFrames} play frames ({_playAllocatingFrames} of them allocating, " +
        $"{(_playFrames > 0 ? _playBytes / (double)_playFrames : 0):0.0} bytes a frame); {_loadCollections} at {_loadsSeen} loads after the first " +
        $"(longest load {_longestLoad:0} ms, collection after it {_longestCollect:0.0} ms, " +
        $"a new level's first frame at most {_firstStepBytes / 1024.0:0} KB); steady frames (play frames outside play ends): " +
        $"{_steadyAllocatingFrames} of {_steadyFrames} allocating, {(_steadyFrames > 0 ? _steadyBytes / (double)_steadyFrames : 0):0.0} bytes a frame");

    public void Report() => _log.Info(Summary());
}
