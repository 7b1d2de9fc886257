namespace Knockabout.Engine.Scene;

/// <summary>A registered scene: its number, its name and the code that builds it.</summary>
public sealed record SceneInfo(int Number, string Name, Action<GameHost> Build);

/// <summary>How a scene was loaded (there is one mode: the new scene replaces the old).</summary>
public enum LoadSceneMode
{
    Single,
}

/// <summary>
/// Scenes by number and by name; scene 0 is the start-up scene. A load asked for during a frame happens
/// after that frame: the old scene's objects are destroyed (except those marked to survive loads), the
/// new scene is built and its components <c>created</c>, <see cref="SceneLoaded"/> fires, and then
/// <c>level start</c> runs, before the new scene's first frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly SortedDictionary<int, SceneInfo> _byNumber = new();
    private readonly Dictionary<string, SceneInfo> _byName = new(StringComparer.Ordinal);
    private SceneInfo? _pending;

    internal SceneManager(GameHost host) => _host = host;

    /// <summary>The scene built last, or null before the first load.</summary>
    public SceneInfo? Current { get; private set; }

    /// <summary>How many scenes have been loaded in this run.</summary>
    public int LoadCount { get; private set; }

    /// <summary>How long the last load took: the old scene taken down, the new one built and started.</summary>
    public double LastLoadMilliseconds { get; private set; }

    public IEnumerable<SceneInfo> Registered => _byNumber.Values;

    /// <summary>Fires after the new scene's components were created and before their level start.</summary>
    public event Action<SceneInfo, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised when the old scene is gone and before the new one is built: the moment a recording of a play starts from.</summary>
    public event Action<SceneInfo>? SceneBuilding;

    public void Register(int number, string name, Action<GameHost> build)
    {
        if (_byNumber.ContainsKey(number)) throw new ArgumentException($"scene {number} is already registered", nameof(number));
        if (_byName.ContainsKey(name)) throw new ArgumentException($"a scene named '{name}' is already registered", nameof(name));
        var info = new SceneInfo(number, name, build);
        _byNumber[number] = info;
        _byName[name] = info;
    }

    public bool TryGet(int number, out SceneInfo info) => _byNumber.TryGetValue(number, out info!);

    public bool TryGet(string name, out SceneInfo info) => _byName.TryGetValue(name, out info!);

    /// <summary>The scene of a number, or of a name when the text is not a number.</summary>
    public bool TryResolve(string numberOrName, out SceneInfo info)
    {
        if (int.TryParse(numberOrName, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            return TryGet(n, out info);
        return TryGet(numberOrName, out info);
    }

    /// <summary>
    /// Asks for a load after this frame; the last request of a frame wins. A scene that is not registered
    /// is a content error: it is reported as an error line and nothing is loaded (false).
    /// </summary>
    public bool LoadScene(int number)
    {
        if (!_byNumber.TryGetValue(number, out var info))
        {
            _host.Log.Error($"Scene {number} is not registered; nothing was loaded");
            return false;
        }
        _pending = info;
        return true;
    }

    public bool LoadScene(string name)
    {
        if (!_byName.TryGetValue(name, out var info))
        {
            _host.Log.Error($"Scene '{name}' is not registered; nothing was loaded");
            return false;
        }
        _pending = info;
        return true;
    }

    public bool LoadPending => _pending is not null;

    internal void ProcessPendingLoad()
    {
        if (_pending is null) return;
        var info = _pending;
        _pending = null;
        LoadNow(info);
    }

    /// <summary>Loads at once; only between frames (the host's start, or the end of a frame).</summary>
    internal void LoadNow(SceneInfo info)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.Objects.DestroyForSceneLoad();
        _host.NotifySceneUnloaded();
        Current = info;
        LoadCount++;
        SceneBuilding?.Invoke(info);
        _host.Objects.BeginBuild();
        try
        {
            info.Build(_host);
        }
        finally
        {
            _host.Objects.EndBuild();
        }
        _host.Log.Info($"Scene loaded: {info.Number} {info.Name}");
        SceneLoaded?.Invoke(info, LoadSceneMode.Single);
        _host.Objects.FlushStarts();
        LastLoadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _host.Log.Info($"Load time: {LastLoadMilliseconds:0} ms for scene {info.Number} {info.Name} (the old one taken down, the new one built and started)");
    }
}
