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

    /// <summary>The window's configuration flags for that count.</summary>
    public static ConfigFlags WindowFlags(int samples)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (samples > 0) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }
}
