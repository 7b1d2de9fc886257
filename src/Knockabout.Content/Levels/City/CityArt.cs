using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.City;

/// <summary>
/// What shows the city before it is loaded: its picture (the street under the footbridge, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class CityArt
{
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.36f, 0.56f, 0.86f), new Color(0.78f, 0.85f, 0.92f), 120);
        var rng = new Random(1);
        // Two rows of buildings, the far one hazier, with lit windows.
        for (int row = 0; row < 2; row++)
        {
            float x = -10;
            while (x < LevelArt.Width)
            {
                float w = 30 + (float)rng.NextDouble() * 40, h = (row == 0 ? 60 : 40) + (float)rng.NextDouble() * 60;
                float shade = row == 0 ? 0.62f : 0.42f + (float)rng.NextDouble() * 0.15f;
                var wall = row == 0 ? new Color(shade, shade + 0.03f, shade + 0.1f) : new Color(shade + 0.2f, shade, shade - 0.05f);
                float top = 140 - h;
                c.FillRect(x, top, x + w, 140, wall);
                for (float wy = top + 6; wy < 132; wy += 12)
                for (float wx = x + 5; wx < x + w - 6; wx += 10)
                    c.FillRect(wx, wy, wx + 5, wy + 6, rng.NextDouble() < 0.3 ? new Color(1f, 0.9f, 0.6f) : new Color(0.2f, 0.25f, 0.35f), row == 0 ? 0.5f : 1f);
                x += w + 2;
            }
        }
        // The street, its markings, and the footbridge across it with the boss on top.
        c.FillRect(0, 140, LevelArt.Width, LevelArt.Height, new Color(0.25f, 0.25f, 0.27f));
        for (float x = 10; x < LevelArt.Width; x += 40) c.FillRect(x, 160, x + 20, 163, new Color(0.95f, 0.95f, 0.9f));
        c.FillRect(0, 104, LevelArt.Width, 116, new Color(0.62f, 0.62f, 0.6f));
        c.FillRect(0, 102, LevelArt.Width, 105, new Color(0.95f, 0.8f, 0.15f));
        c.FillRect(60, 116, 70, 150, new Color(0.5f, 0.5f, 0.5f));
        c.FillRect(250, 116, 260, 150, new Color(0.5f, 0.5f, 0.5f));
        LevelArt.Boss(c, 160, 103, 1.3f);
    }

    public static List<MapModels.Part> Model()
    {
        var road = MapModels.M("Road", new Color(0.2f, 0.2f, 0.22f));
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.55f, 0.55f, 0.52f)), MapModels.Box("Road", new Vector3(0, MapModels.Top, 0), new Vector3(0.5f, 0.01f, 1.9f), road) };
        Color[] walls = [new(0.78f, 0.55f, 0.42f), new(0.6f, 0.64f, 0.7f), new(0.85f, 0.8f, 0.66f), new(0.5f, 0.42f, 0.5f)];
        float[] heights = [0.9f, 0.6f, 1.2f, 0.75f, 0.5f, 1.0f];
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -0.55f : 0.55f;
            float z = -0.55f + (i / 2) * 0.55f;
            var wall = MapModels.M("Wall" + (i % walls.Length), walls[i % walls.Length]);
            parts.Add(MapModels.Box("Block" + i, new Vector3(side, MapModels.Top, z), new Vector3(0.45f, heights[i], 0.42f), wall));
        }
        // The footbridge the boss stands on.
        parts.Add(MapModels.Box("Bridge", new Vector3(0, MapModels.Top + 0.45f, 0.1f), new Vector3(0.7f, 0.05f, 0.14f), MapModels.M("Bridge", new Color(0.35f, 0.36f, 0.4f))));
        parts.Add(MapModels.Box("Boss", new Vector3(0, MapModels.Top + 0.5f, 0.1f), new Vector3(0.05f, 0.14f, 0.05f), MapModels.M("Suit", new Color(0.15f, 0.15f, 0.2f))));
        return parts;
    }
}
