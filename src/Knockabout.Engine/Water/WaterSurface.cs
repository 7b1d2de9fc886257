using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Water;

/// <summary>
/// Draws a <see cref="WaterVolume"/>'s surface: a translucent grid, denser toward its middle, whose
/// vertices follow the volume's waves every frame, so what floats rides the waves that are drawn. Where the
/// floor comes up near the surface (<see cref="FloorHeight"/>) the water turns shallow and clear, and a
/// band of foam washes up and down the shore.
/// </summary>
public sealed class WaterSurface : Component
{
    private Vector3[] _verts = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private float[] _floorDepth = Array.Empty<float>();
    private Mesh? _mesh;
    private int _n;

    public WaterVolume? Volume { get; set; }

    /// <summary>Cells along each side.</summary>
    public int Resolution { get; set; } = 64;

    /// <summary>Height of the floor at (x, z) in world units, for the shore; null: deep everywhere.</summary>
    public Func<float, float, float>? FloorHeight { get; set; }

    public Color DeepColor { get; set; } = new(0.05f, 0.24f, 0.38f, 0.86f);

    public Color ShallowColor { get; set; } = new(0.2f, 0.62f, 0.62f, 0.5f);

    public Color FoamColor { get; set; } = new(0.92f, 0.96f, 0.97f, 0.9f);

    /// <summary>Water shallower than this is drawn with the shallow colour (blended by depth).</summary>
    public float ShallowDepth { get; set; } = 2.5f;

    /// <summary>Foam shows where the water is shallower than this.</summary>
    public float FoamDepth { get; set; } = 0.45f;

    /// <summary>The drawn mesh (for tests and the renderer).</summary>
    public Mesh? Mesh => _mesh;

    public MeshRenderer? Renderer { get; private set; }

    protected internal override void OnCreated()
    {
        Volume ??= SceneObject.GetComponent<WaterVolume>();
        if (Volume is null) return;
        Build(Volume);
        Update((float)Host.Time.Time);
    }

    private void Build(WaterVolume v)
    {
        _n = Math.Max(2, Resolution);
        int side = _n + 1;
        _verts = new Vector3[side * side];
        _normals = new Vector3[_verts.Length];
        _colors = new Color[_verts.Length];
        _floorDepth = new float[_verts.Length];
        var uvs = new Vector2[_verts.Length];
        var idx = new int[_n * _n * 6];
        var origin = Transform.Position;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int k = j * side + i;
                float x = Spread(i / (float)_n) * v.Size.X * 0.5f;
                float z = Spread(j / (float)_n) * v.Size.Y * 0.5f;
                _verts[k] = new Vector3(x, 0, z);
                _normals[k] = Vector3.UnitY;
                uvs[k] = new Vector2(x, z) * 0.1f;
                _floorDepth[k] = FloorHeight is null ? float.PositiveInfinity : v.Level - FloorHeight(origin.X + x, origin.Z + z);
            }
        int q = 0;
        for (int j = 0; j < _n; j++)
            for (int i = 0; i < _n; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                // Counter-clockwise seen from above.
                idx[q++] = a; idx[q++] = c; idx[q++] = b;
                idx[q++] = b; idx[q++] = c; idx[q++] = d;
            }
        _mesh = new Mesh("WaterSurface", _verts, _normals, uvs, idx, _colors);
        Renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        Renderer.Mesh = _mesh;
        Renderer.CastShadows = false;
        Renderer.Material ??= new Material("Water", Color.White) { Transparent = true };
    }

    /// <summary>Maps [0, 1] to [-1, 1] with cells twice as fine in the middle as at the edges.</summary>
    private static float Spread(float u)
    {
        float s = u * 2 - 1;
        return s * (0.5f + 0.5f * MathF.Abs(s));
    }

    protected internal override void OnFrame()
    {
        // Nothing is drawn headless: leave the mesh as it is and spend nothing.
        if (Host.Renderer is NullRenderer) return;
        Update((float)Host.Time.Time);
    }

    /// <summary>Moves the vertices to the waves at time <paramref name="t"/> and recolours the shore.</summary>
    public void Update(float t)
    {
        var v = Volume;
        if (v is null || _mesh is null) return;
        var origin = Transform.Position;
        for (int k = 0; k < _verts.Length; k++)
        {
            float x = origin.X + _verts[k].X, z = origin.Z + _verts[k].Z;
            float h = v.WaveOffset(x, z, t, out float hx, out float hz);
            _verts[k].Y = h;
            _normals[k] = Vector3.Normalize(new Vector3(-hx, 1, -hz));
            float depth = _floorDepth[k] - h;
            var c = Color.Lerp(ShallowColor, DeepColor, MathUtil.Clamp01(depth / ShallowDepth));
            if (depth < FoamDepth)
            {
                // The foam line breathes with the waves so the shore looks wet and alive.
                float pulse = 0.5f + 0.5f * MathF.Sin(t * 1.7f + (x + z) * 0.35f);
                float f = MathUtil.Clamp01(1 - depth / FoamDepth) * (0.55f + 0.45f * pulse);
                c = Color.Lerp(c, FoamColor, f);
            }
            if (depth < 0) c = c with { A = c.A * MathUtil.Clamp01(1 + depth * 4) };
            _colors[k] = c;
        }
        _mesh.MarkChanged();
    }
}
