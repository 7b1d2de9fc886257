namespace Knockabout.Engine.Rendering;

/// <summary>
/// What there is to draw: the enabled cameras, lights and mesh renderers of the run, kept in the order
/// they were enabled. Renderers read it; components join and leave it as they are enabled and disabled.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Distance fog of the scene (start and end in world units); none when End is 0.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 160f;
    public Mathematics.Color FogColor { get; set; } = new(0.62f, 0.72f, 0.82f);
    public Mathematics.Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    /// <summary>
    /// While set, the main camera is drawn from here instead of from its own placement. The camera
    /// itself does not move, so nothing the game does through it (aiming a throw) changes: a replay
    /// watches the boss this way without touching the play it shows.
    /// </summary>
    public CameraView? MainCameraView { get; set; }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
}
