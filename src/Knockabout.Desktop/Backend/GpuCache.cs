using System.Numerics;
using Raylib_cs;
using EngineMesh = Knockabout.Engine.Rendering.Mesh;
using EngineTexture = Knockabout.Engine.Rendering.Texture2D;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Meshes and textures on the GPU, uploaded on first use and again when their version changes.
/// What has not been drawn for a while (a scene that was unloaded) is freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private const long ForgetAfterFrames = 600;

    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public int Uploads { get; private set; }

    /// <summary>Anisotropic filtering of textures uploaded from now on (1: none).</summary>
    public int Anisotropy { get; set; } = 8;

    /// <summary>How textures that are not pixel art are sampled (trilinear unless measuring the others).</summary>
    public TextureSampling Filter { get; set; } = TextureSampling.Trilinear;

    /// <summary>The first filtered texture's min and mag filters and anisotropy as the driver reports them.</summary>
    public (int Min, int Mag, float Anisotropy)? FilterReadBack { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsed > ForgetAfterFrames) _stale.Add(kv.Key);
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsed > ForgetAfterFrames) _stale.Add(kv.Key);
        foreach (var o in _stale)
        {
            if (o is EngineMesh m) { Raylib.UnloadMesh(_meshes[m].Gpu); _meshes.Remove(m); }
            else if (o is EngineTexture t) { Raylib.UnloadTexture(_textures[t].Gpu); _textures.Remove(t); }
        }
    }

    public Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Gpu;
            Raylib.UnloadMesh(e.Gpu);
        }
        else
        {
            e = new MeshEntry();
            _meshes[mesh] = e;
        }
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        e.LastUsed = _frame;
        Uploads++;
        return e.Gpu;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == texture.Version) return e.Gpu;
            Raylib.UnloadTexture(e.Gpu);
        }
        else
        {
            e = new TextureEntry();
            _textures[texture] = e;
        }
        e.Gpu = Upload(texture);
        e.Version = texture.Version;
        e.LastUsed = _frame;
        Uploads++;
        return e.Gpu;
    }

    private static Mesh Upload(EngineMesh src)
    {
        // 16-bit indices reach 65535 vertices; bigger meshes are drawn unindexed.
        bool indexed = src.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? src.Vertices.Length : src.Indices.Length;
        var m = new Mesh(vertexCount, src.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (src.Colors is not null) m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = src.Colors is not null ? m.ColorsAs<Color>() : default;
        if (indexed)
        {
            src.Vertices.CopyTo(pos);
            src.Normals.CopyTo(nrm);
            src.Uvs.CopyTo(uv);
            if (src.Colors is not null)
                for (int i = 0; i < src.Colors.Length; i++) col[i] = ToColor(src.Colors[i]);
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (int i = 0; i < src.Indices.Length; i++) idx[i] = (ushort)src.Indices[i];
        }
        else
        {
            for (int i = 0; i < src.Indices.Length; i++)
            {
                int k = src.Indices[i];
                pos[i] = src.Vertices[k];
                nrm[i] = src.Normals[k];
                uv[i] = src.Uvs[k];
                if (src.Colors is not null) col[i] = ToColor(src.Colors[k]);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private Texture2D Upload(EngineTexture src)
    {
        Texture2D tex;
        fixed (byte* p = src.Pixels)
        {
            var img = new Image { Data = p, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (src.Filter == Knockabout.Engine.Rendering.TextureFilter.Point)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        else
        {
            // raylib's anisotropic filter modes only set the anisotropy and leave the texture at
            // GL_NEAREST: trilinear first, so the mipmaps are used, then the anisotropy on top. A texture
            // of one texel has no smaller levels and is drawn as it is.
            if (src.Width > 1 || src.Height > 1)
            {
                if (Filter != TextureSampling.Nearest) Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, Filter switch
                {
                    TextureSampling.Trilinear => TextureFilter.Trilinear,
                    TextureSampling.Bilinear => TextureFilter.Bilinear,
                    _ => TextureFilter.Point,
                });
                if (Anisotropy > 1 && Filter == TextureSampling.Trilinear) Rlgl.TextureParameters(tex.Id, (int)TextureFilters.Anisotropic, Anisotropy);
                if (FilterReadBack is null && GlNative.Available)
                    FilterReadBack = (GlNative.GetTexParameter(tex.Id, GlNative.TextureMinFilter), GlNative.GetTexParameter(tex.Id, GlNative.TextureMagFilter),
                        GlNative.GetTexParameterFloat(tex.Id, GlNative.MaxAnisotropy));
            }
        }
        Raylib.SetTextureWrap(tex, src.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public static Color ToColor(Knockabout.Engine.Mathematics.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}

/// <summary>How the renderer samples a smooth texture: mipmapped trilinear, bilinear from the nearest mipmap, or the nearest texel.</summary>
public enum TextureSampling { Trilinear, Bilinear, Nearest }
