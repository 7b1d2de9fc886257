namespace Knockabout.Engine.Services;

/// <summary>One row of the graphics quality table: what the renderer draws at that level.</summary>
/// <param name="Name">Shown in menus and developer options.</param>
/// <param name="Shadows">Shadow maps are drawn.</param>
/// <param name="ParticleBudget">Most particles alive at once over every system; the rest are not emitted.</param>
/// <param name="AntiAliasing">Multisample count (0: none). Changing it rebuilds the render targets.</param>
public sealed record QualityLevel(string Name, bool Shadows, int ParticleBudget, int AntiAliasing);
