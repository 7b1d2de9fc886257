using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>Shared materials of the procedural content. Each call to a <c>New</c> method makes a fresh material.</summary>
public static class Materials
{
    public static Material New(string name, Color color, Texture2D? texture = null, float textureScale = 1)
    {
        var m = new Material(name, color) { TextureScale = textureScale };
        if (texture is not null) m.MainTexture = texture;
        return m;
    }

    public static Material Unlit(string name, Color color, Texture2D? texture = null)
    {
        var m = New(name, color, texture);
        m.Shading = ShadingMode.Unlit;
        return m;
    }

    /// <summary>Boss skin: gets its own copy so blood laid on one body part stays there.</summary>
    public static Material Skin() => New("Skin", Color.White, Textures.Skin);

    public static Material Face() => New("Face", Color.White, Textures.Face);

    public static Material Suit() => New("Suit", Color.White, Textures.SuitFabric);

    public static Material SuitTorso() => New("SuitTorso", Color.White, Textures.SuitTorso);

    public static Material Shoe() => New("Shoe", new Color(0.08f, 0.06f, 0.05f));
}
