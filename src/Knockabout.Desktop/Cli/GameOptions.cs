namespace Knockabout.Desktop.Cli;

/// <summary>What the command line asked for. Null means "not given": the runner picks the default.</summary>
public sealed record GameOptions
{
    /// <summary>Scene number or name to start in; scene 0 when not given.</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public string? InputFile { get; init; }
    public string? DataDir { get; init; }
    public string? LogFile { get; init; }
    public ulong? Seed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }

    /// <summary>Every frame counts as this many seconds (in a window too); null: real time (or 1/60 s headless).</summary>
    public double? Step { get; init; }

    /// <summary>Thrown objects scattered about the level at the start, for frame-time measurements.</summary>
    public int Clutter { get; init; }

    /// <summary>Time every drawing pass (the GPU finished after each) and print the breakdown at the end.</summary>
    public bool Profile { get; init; }

    /// <summary>Graphics quality level to start at, by name; null: the one that fits the machine.</summary>
    public string? Quality { get; init; }

    /// <summary>Item id of the weapon thrown in this run, whatever the saved one is; null: the saved weapon.</summary>
    public int? Weapon { get; init; }

    /// <summary>Share of the window's resolution the 3D scene is drawn at (0.5 to 1); null: the one that fits the renderer.</summary>
    public float? RenderScale { get; init; }

    /// <summary>A saved replay to watch instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>A saved replay to make a clip of (with <see cref="ClipOut"/>), instead of playing.</summary>
    public string? ClipReplay { get; init; }

    /// <summary>Where the clip of <see cref="ClipReplay"/> goes: the user's choice of file.</summary>
    public string? ClipOut { get; init; }
}
