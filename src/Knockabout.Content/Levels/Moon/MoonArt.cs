using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.Moon;

/// <summary>
/// What shows the moon before it is loaded: its picture (the crater's rim under a starry sky, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class MoonArt
{
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.01f, 0.01f, 0.04f), new Color(0.05f, 0.05f, 0.12f), 140);
        var rng = new Random(7);
        for (int i = 0; i < 90; i++) c.Blend(rng.Next(LevelArt.Width), rng.Next(130), Color.White, 0.5f + (float)rng.NextDouble() * 0.5f);
        c.FillEllipse(250, 45, 22, 22, new Color(0.2f, 0.45f, 0.9f));
        c.FillEllipse(244, 40, 9, 7, new Color(0.25f, 0.7f, 0.3f));
        for (int y = 125; y < LevelArt.Height; y++)
        for (int x = 0; x < LevelArt.Width; x++)
            c.Set(x, y, new Color(0.55f, 0.55f, 0.57f) * new Color(1 - (y - 125) / 200f, 1 - (y - 125) / 200f, 1 - (y - 125) / 200f));
        foreach (var (x, y, r) in new[] { (60f, 150f, 14f), (200f, 165f, 10f), (270f, 140f, 8f) })
            c.FillEllipse(x, y, r * 1.6f, r * 0.5f, new Color(0.4f, 0.4f, 0.42f));
        c.FillRect(130, 112, 190, 126, new Color(0.7f, 0.7f, 0.72f));
        LevelArt.Boss(c, 160, 112, 1.2f);
    }

    public static List<MapModels.Part> Model()
    {
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.1f, 0.1f, 0.16f)) };
        parts.Add(MapModels.Sphere("Moon", new Vector3(0, MapModels.Top + 0.6f, 0), 1.2f, MapModels.M("MoonRock", new Color(0.75f, 0.75f, 0.72f))));
        var crater = MapModels.M("Crater", new Color(0.5f, 0.5f, 0.48f));
        for (int i = 0; i < 5; i++)
        {
            var d = Vector3.Normalize(new Vector3(MathF.Cos(i * 2.1f), MathF.Sin(i * 1.3f) * 0.6f, MathF.Sin(i * 2.1f)));
            parts.Add(MapModels.Sphere("Crater" + i, new Vector3(0, MapModels.Top + 0.6f, 0) + d * 0.56f, 0.22f, crater));
        }
        return parts;
    }
}
