/*
 * Draws the island twice over, as a flat painting and as a handful of simple solids. The island's
 * level definition holds both methods as delegates, so neither runs until a picture or a model is
 * asked for. They share no state, and their colours and positions are separate literals, so a
 * change to one look does not reach the other.
 */
using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.Island;

/// <summary>
/// What shows the island before it is loaded: its picture (the headland over the sea, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class IslandArt
{
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.3f, 0.62f, 0.95f), new Color(0.85f, 0.93f, 1f), 110);
        c.FillEllipse(260, 40, 16, 16, new Color(1f, 0.95f, 0.6f));
        // Later shapes paint over earlier ones, so the sea goes down before the sand, palm and
        // ledge. The blend runs from 0 at row 110, where the sky ends, to 1 at row 180.
        for (int y = 110; y < LevelArt.Height; y++)
        {
            var col = Color.Lerp(new Color(0.1f, 0.55f, 0.75f), new Color(0.05f, 0.3f, 0.55f), (y - 110) / 70f);
            for (int x = 0; x < LevelArt.Width; x++) c.Set(x, y, col);
        }
        c.FillEllipse(150, 128, 90, 22, new Color(0.93f, 0.84f, 0.58f));
        c.Line(120, 120, 112, 70, 5, new Color(0.5f, 0.33f, 0.18f));
        // Rows grow downwards and the two minus signs cancel, so a negative sine lifts the frond's
        // tip: -2.6 ends near (88, 57).
        foreach (var a in new[] { -2.6f, -2f, -1.1f, -0.5f })
            c.Line(112, 70, 112 + MathF.Cos(a) * 28, 70 - MathF.Sin(a) * -10 - 8, 5, new Color(0.15f, 0.6f, 0.25f));
        c.FillRect(160, 96, 210, 118, new Color(0.55f, 0.4f, 0.25f));
        LevelArt.Boss(c, 185, 96, 1.2f);
    }

    public static List<MapModels.Part> Model()
    {
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.15f, 0.45f, 0.7f)) };
        // The uneven scale flattens the ball into a low mound.
        parts.Add(MapModels.Sphere("Sand", new Vector3(0, MapModels.Top - 0.05f, 0), 1.1f, MapModels.M("Sand", new Color(0.93f, 0.84f, 0.58f))) with { Scale = new Vector3(1.1f, 0.35f, 1.1f) });
        var trunk = MapModels.M("Trunk", new Color(0.5f, 0.35f, 0.2f));
        var leaf = MapModels.M("Palm", new Color(0.2f, 0.6f, 0.25f));
        parts.Add(MapModels.Column("Trunk", new Vector3(0.1f, MapModels.Top + 0.1f, 0), 0.06f, 0.8f, trunk));
        for (int i = 0; i < 5; i++)
        {
            // 1.256 is about a fifth of a turn in radians, which spaces five leaves evenly.
            var dir = new Vector3(MathF.Cos(i * 1.256f), 0, MathF.Sin(i * 1.256f));
            // The offset of 0.18 is half the leaf's length, so its inner end meets the trunk's
            // axis. A positive turn about Y swings X towards -Z, hence the negated angle to lay
            // the leaf along dir.
            parts.Add(MapModels.Box("Leaf" + i, new Vector3(0.1f, MapModels.Top + 0.88f, 0) + dir * 0.18f, new Vector3(0.36f, 0.03f, 0.1f), leaf)
                with { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 1.256f) });
        }
        parts.Add(MapModels.Box("Hut", new Vector3(-0.35f, MapModels.Top + 0.05f, 0.2f), new Vector3(0.25f, 0.2f, 0.25f), MapModels.M("Hut", new Color(0.75f, 0.6f, 0.35f))));
        return parts;
    }
}
