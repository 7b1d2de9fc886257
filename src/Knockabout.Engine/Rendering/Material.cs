using Knockabout.Engine.Mathematics;

namespace Knockabout.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShadingMode
{
    /// <summary>The lit shader: directional light, ambient, fog.</summary>
    Lit,
    /// <summary>Colour and texture only.</summary>
    Unlit,
}

/// <summary>
/// Surface of a mesh: a colour, a main texture and named texture slots (the game fills
/// "_DetailMask" and "_DetailAlbedoMap" with blood). Shared by every renderer that holds it.
/// </summary>
public sealed class Material
{
    /// <summary>The slot of the main texture.</summary>
    public const string MainTextureSlot = "_MainTex";
    public const string DetailMaskSlot = "_DetailMask";
    public const string DetailAlbedoSlot = "_DetailAlbedoMap";

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public ShadingMode Shading { get; set; } = ShadingMode.Lit;

    /// <summary>Blended by its alpha and drawn after the opaque objects.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Light added round the surface's outline as the camera sees it (strongest where the surface turns
    /// away): sets a dark figure apart from a dark ground. Black: none.
    /// </summary>
    public Color Rim { get; set; } = Color.Black;

    /// <summary>How many times the main texture repeats across the mesh's UVs.</summary>
    public float TextureScale { get; set; } = 1f;

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureSlot);
        set => SetTexture(MainTextureSlot, value);
    }

    public void SetTexture(string slot, Texture2D? texture) => _textures[slot] = texture;

    public Texture2D? GetTexture(string slot) => _textures.TryGetValue(slot, out var t) ? t : null;

    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;

    /// <summary>An independent copy (same textures).</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Color) { Shading = Shading, Transparent = Transparent, Emission = Emission, Rim = Rim, TextureScale = TextureScale };
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => Name;
}
