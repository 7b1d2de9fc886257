using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// A coloured, optionally textured rectangle; as <see cref="ImageType.Filled"/> it shows only
/// <see cref="FillAmount"/> of itself (health bars). <see cref="GetDrawRegion"/> gives the renderer the part
/// of the rectangle and of the texture to draw.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The texture; none: a plain colour.</summary>
    public Texture2D? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0: fill from the left (or bottom); 1: from the right (or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled fraction, in [0, 1].</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the texture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The part of the rectangle to draw and the matching part of the texture, both as fractions with
    /// 0,0 at the bottom left (a texture stored top row first has its row at 1 − v).
    /// </summary>
    public void GetDrawRegion(out Rect region, out Rect uv)
    {
        region = new Rect(0, 0, 1, 1);
        if (PreserveAspect && Sprite is not null && Rect is { } r)
        {
            var size = r.Size;
            if (size.X > 0 && size.Y > 0)
            {
                float texAspect = Sprite.Width / (float)Sprite.Height;
                float rectAspect = size.X / size.Y;
                if (texAspect > rectAspect)
                {
                    float h = rectAspect / texAspect;
                    region = new Rect(0, (1 - h) / 2, 1, h);
                }
                else
                {
                    float w = texAspect / rectAspect;
                    region = new Rect((1 - w) / 2, 0, w, 1);
                }
            }
        }
        uv = new Rect(0, 0, 1, 1);
        if (Type != ImageType.Filled) return;
        float f = _fill;
        if (FillMethod == FillMethod.Horizontal)
        {
            float u0 = FillOrigin == 1 ? 1 - f : 0;
            uv = new Rect(u0, 0, f, 1);
            region = new Rect(region.X + region.Width * u0, region.Y, region.Width * f, region.Height);
        }
        else
        {
            float v0 = FillOrigin == 1 ? 1 - f : 0;
            uv = new Rect(0, v0, 1, f);
            region = new Rect(region.X, region.Y + region.Height * v0, region.Width, region.Height * f);
        }
    }
}
