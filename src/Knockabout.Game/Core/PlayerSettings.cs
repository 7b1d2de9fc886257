using Knockabout.Engine.Storage;

namespace Knockabout.Game.Core;

/// <summary>How much blood a hit shows.</summary>
public enum BloodAmount
{
    Full,
    /// <summary>Fewer drops, and the suit never more than lightly stained.</summary>
    Mild,
    /// <summary>No sprays and no stains.</summary>
    Off,
}

/// <summary>
/// The player's picture and comfort settings, kept in a settings file of their own beside the progress
/// (the sound levels and the battery saver are not among them: they last a run). Every change is
/// written at once and raises <see cref="Changed"/>, which the desktop answers by applying it. Values
/// read from the file are checked, and one out of range counts as unset.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The window sizes the settings window offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(1024, 576), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The frame caps offered: 0 is vertical sync, -1 no cap at all.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [0, 30, 60, 120, -1];

    public const int MinRenderScalePercent = 50;
    public const int MaxRenderScalePercent = 100;
    public const int RenderScaleStepPercent = 10;

    private const string QualityKey = "quality", RenderScaleKey = "renderScale", FullscreenKey = "fullscreen",
        WidthKey = "windowWidth", HeightKey = "windowHeight", FrameCapKey = "frameCap", BloodKey = "blood", CalmKey = "calmCamera";

    private readonly IKeyValueStore _store;

    public PlayerSettings(IKeyValueStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>Raised after any change, with this object.</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>The quality level's name as the player chose it, or null for the machine's own choice.</summary>
    public string? Quality => _store.HasKey(QualityKey) ? QualityName(_store.GetInt(QualityKey)) : null;

    /// <summary>The share of the window's pixels the scene is drawn at, 50 to 100 percent (used at the levels without shadows).</summary>
    public int RenderScalePercent
    {
        get
        {
            int v = _store.GetInt(RenderScaleKey, DefaultRenderScalePercent);
            return v is >= MinRenderScalePercent and <= MaxRenderScalePercent ? v : DefaultRenderScalePercent;
        }
    }

    /// <summary>The render scale until the player chooses one: the desktop sets it for its renderer (lower on a software rasteriser).</summary>
    public int DefaultRenderScalePercent
    {
        get;
        set => field = Math.Clamp(value, MinRenderScalePercent, MaxRenderScalePercent);
    } = MaxRenderScalePercent;

    /// <summary>Full screen, or null when the player has not said (the command line's choice stands).</summary>
    public bool? Fullscreen => _store.HasKey(FullscreenKey) ? _store.GetInt(FullscreenKey) != 0 : null;

    /// <summary>The window's size, or null when unset or not one of <see cref="WindowSizes"/>.</summary>
    public (int Width, int Height)? WindowSize
    {
        get
        {
            if (!_store.HasKey(WidthKey) || !_store.HasKey(HeightKey)) return null;
            var size = (_store.GetInt(WidthKey), _store.GetInt(HeightKey));
            return WindowSizes.Contains(size) ? size : null;
        }
    }

    /// <summary>0 vertical sync (the default), a number of frames a second, or -1 for no cap.</summary>
    public int FrameCap
    {
        get
        {
            int v = _store.GetInt(FrameCapKey, 0);
            return FrameCaps.Contains(v) ? v : 0;
        }
    }

    public BloodAmount Blood
    {
        get
        {
            int v = _store.GetInt(BloodKey, 0);
            return Enum.IsDefined((BloodAmount)v) ? (BloodAmount)v : BloodAmount.Full;
        }
    }

    /// <summary>The camera's fast moves are calmed: it follows a fall more slowly and turns more gently.</summary>
    public bool CalmCamera => _store.GetInt(CalmKey, 0) != 0;

    /// <summary>The quality levels by name, lowest first, as the desktop's table has them; set by the desktop.</summary>
    public IReadOnlyList<string> QualityLevels { get; set; } = ["Low", "Software", "Medium", "High"];

    private string? QualityName(int index) => index >= 0 && index < QualityLevels.Count ? QualityLevels[index] : null;

    public void SetQuality(string name)
    {
        int i = IndexOf(QualityLevels, name);
        if (i < 0) throw new ArgumentException($"no quality level '{name}'", nameof(name));
        Set(QualityKey, i);
    }

    public void SetRenderScalePercent(int percent) =>
        Set(RenderScaleKey, Math.Clamp(percent, MinRenderScalePercent, MaxRenderScalePercent));

    public void SetFullscreen(bool on) => Set(FullscreenKey, on ? 1 : 0);

    public void SetWindowSize(int width, int height)
    {
        if (!WindowSizes.Contains((width, height))) throw new ArgumentException($"{width}x{height} is not a window size on offer", nameof(width));
        _store.SetInt(WidthKey, width);
        Set(HeightKey, height);
    }

    public void SetFrameCap(int cap)
    {
        if (!FrameCaps.Contains(cap)) throw new ArgumentException($"{cap} is not a frame cap on offer", nameof(cap));
        Set(FrameCapKey, cap);
    }

    public void SetBlood(BloodAmount amount) => Set(BloodKey, (int)amount);

    public void SetCalmCamera(bool on) => Set(CalmKey, on ? 1 : 0);

    private void Set(string key, int value)
    {
        _store.SetInt(key, value);
        // Kept at once: a setting is rare, and a crash must not forget it.
        _store.Commit();
        Changed?.Invoke(this);
    }

    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The run's settings; a run that has none kept (a test, a replay check) gets them in memory.</summary>
    public static PlayerSettings Of(Knockabout.Engine.GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<PlayerSettings>() is { } s) return s;
        s = new PlayerSettings(new MemoryStore());
        host.Services.Set(s);
        return s;
    }

    /// <summary>How a frame cap reads on its button.</summary>
    public static string FrameCapName(int cap) => cap switch
    {
        0 => "VSYNC",
        -1 => "NO CAP",
        _ => cap.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS",
    };

    /// <summary>The next value of a list, round to the first after the last.</summary>
    public static T Next<T>(IReadOnlyList<T> list, T current)
    {
        for (int i = 0; i < list.Count; i++)
            if (EqualityComparer<T>.Default.Equals(list[i], current)) return list[(i + 1) % list.Count];
        return list[0];
    }
}
