using Knockabout.Engine.Services;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// What the renderer draws at a quality level. Multisampling is fixed when the window is made (raylib
/// offers only 4x then), so a later level can keep or drop it but never add it; the shadow pass and the
/// particle budget follow the level every frame.
/// </summary>
/// <param name="Shadows">Draw the sun's shadow map.</param>
/// <param name="ParticleBudget">Most particles drawn in one camera's view, over every system.</param>
/// <param name="AntiAliasing">Multisample count the level asks for and the window can give.</param>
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
        // The samples in use may lag the level after a cheap change; the window may have none at all.
        int aa = Math.Min(settings.AntiAliasing, windowSamples);
        return new RenderQuality(level.Shadows, level.ParticleBudget, aa);
    }

    /// <summary>The multisample count a window is made with for a level asking for <paramref name="antiAliasing"/>.</summary>
    public static int WindowSamples(int antiAliasing) => antiAliasing > 0 ? WindowMultisample : 0;

    /// <summary>The window's configuration flags for that count.</summary>
    public static ConfigFlags WindowFlags(int samples)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }
}
