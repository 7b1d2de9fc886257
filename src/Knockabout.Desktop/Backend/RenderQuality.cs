using Knockabout.Engine.Gui;
using Knockabout.Engine.Services;
using Raylib_cs;


namespace Knockabout.Desktop.Backend;

/// <summary>
/// What the renderer draws at a quality level. Multisampling is fixed when the window is made, from the
/// level the run starts at (raylib offers only 4x, and only then), so a later level never changes it;
/// the shadow pass and the particle budget follow the level every frame.
/// </summary>
/// <param name="Shadows">Draw the sun's shadow map.</param>
/// <param name="ParticleBudget">Most particles drawn in one camera's view, over every system.</param>
/// <param name="AntiAliasing">Multisample count drawn with: the window's.</param>
public readonly record struct RenderQuality(bool Shadows, int ParticleBudget, int AntiAliasing)
{
    /// <summary>The one multisample count raylib can ask the window for.</summary>
    public const int WindowMultisample = 4;

    /// <summary>Without a quality service: everything on, as the window allows.</summary>
    public static RenderQuality Unlimited(int windowSamples) => new(true, int.MaxValue, windowSamples);

    /// <summary>The renderer's settings for the level in use, in a window made with <paramref name="windowSamples"/>.</summary>
    public static RenderQuality From(QualitySettings? settings, int windowSamples)
    {
        if (settings is null) return Unlimited(windowSamples);
        var level = settings.Current;
        // Every later change is a cheap one here: the window keeps the samples it was made with.
        return new RenderQuality(level.Shadows, level.ParticleBudget, windowSamples);
    }

    /// <summary>The multisample count a window is made with for a level asking for <paramref name="antiAliasing"/>.</summary>
    public static int WindowSamples(int antiAliasing) => antiAliasing > 0 ? WindowMultisample : 0;

    /// <summary>
    /// Whether a GL renderer name is a software rasteriser (Mesa's llvmpipe, softpipe or swrast, Windows'
    /// GDI fallback, Apple's software renderer): every pixel is drawn by the CPU there.
    /// </summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        string[] names = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "apple software renderer", "swiftshader", "lavapipe"];
        foreach (var n in names)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Name of the level a software renderer starts at.</summary>
    public const string SoftwareLevelName = "Software";

    /// <summary>
    /// The quality table of a software renderer: the usual levels with one more above Low that keeps the
    /// particles and the shadows' look (scenery's shadow drawn once, moving bodies' each frame) but no
    /// multisampling and no shadow map of everything each frame, so 60 fps stays in reach. It starts there;
    /// the higher levels are still there to choose.
    /// </summary>
    public static QualitySettings SoftwareSettings()
    {
        var d = QualitySettings.DefaultLevels;
        QualityLevel[] levels = [d[0], new QualityLevel(SoftwareLevelName, Shadows: false, ParticleBudget: 256, AntiAliasing: 0), .. d.Skip(1)];
        return new QualitySettings(levels, startLevel: 1);
    }

    /// <summary>Every level a window run can start at, lowest first (the software table has them all).</summary>
    public static IReadOnlyList<string> LevelNames => SoftwareSettings().Levels.Select(l => l.Name).ToArray();

    public static bool IsLevelName(string name) => LevelNames.Any(n => n.Equals(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The quality settings a window run starts with: the named level when one was asked for, else the
    /// software level on a software renderer and the default (highest) level elsewhere.
    /// </summary>
    public static QualitySettings Choose(bool software, string? asked)
    {
        var settings = software || asked is not null ? SoftwareSettings() : new QualitySettings();
        if (asked is null) return settings;
        for (int i = 0; i < settings.Levels.Count; i++)
            if (settings.Levels[i].Name.Equals(asked, StringComparison.OrdinalIgnoreCase))
                return new QualitySettings(settings.Levels, startLevel: i);
        throw new ArgumentException($"no quality level '{asked}'", nameof(asked));
    }

    /// <summary>
    /// The multisample count of the first window a run makes: the asked level's, else the level for the
    /// renderer the last run found, else none. raylib keeps a window's multisampling hint for every window
    /// made after it (no call clears it), so a window made before the renderer is known must have none:
    /// a plain window can be made again multisampled, a multisampled one never plain.
    /// </summary>
    public static int FirstWindowSamples(string? asked, string? rememberedRenderer)
    {
        if (asked is null && rememberedRenderer is null) return 0;
        bool software = asked is null && IsSoftwareRenderer(rememberedRenderer);
        return WindowSamples(Choose(software, asked).AntiAliasing);
    }

    /// <summary>
    /// The multisample count the window must be made again with once the renderer is known, or 0 to keep
    /// the window made with <paramref name="opened"/> samples (a window can gain samples, never lose them).
    /// </summary>
    public static int ReopenSamples(string? asked, bool software, int opened)
    {
        if (asked is not null) return 0;
        int wanted = WindowSamples(Choose(software, null).AntiAliasing);
        return wanted > opened ? wanted : 0;
    }

    /// <summary>The window's configuration flags for that count.</summary>
    public static ConfigFlags WindowFlags(int samples)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }
}
