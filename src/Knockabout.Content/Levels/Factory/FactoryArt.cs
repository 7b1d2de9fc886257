using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.Factory;

/// <summary>
/// What shows the factory before it is loaded: its picture (the works and its chimneys, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class FactoryArt
{
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.45f, 0.45f, 0.5f), new Color(0.8f, 0.7f, 0.6f), 120);
        var brick = new Color(0.55f, 0.27f, 0.2f);
        foreach (var (x, h) in new[] { (50f, 90f), (90f, 70f), (230f, 100f) })
        {
            c.FillRect(x, 140 - h, x + 16, 140, brick);
            c.FillEllipse(x + 14, 140 - h - 12, 14, 9, new Color(0.75f, 0.75f, 0.75f), 0.8f);
        }
        c.FillRect(20, 100, 300, 140, new Color(0.42f, 0.4f, 0.42f));
        for (float x = 20; x < 300; x += 28) c.Line(x, 100, x + 28, 88, 3, new Color(0.3f, 0.3f, 0.32f));
        c.FillRect(0, 140, LevelArt.Width, LevelArt.Height, new Color(0.3f, 0.3f, 0.28f));
        c.FillRect(0, 150, LevelArt.Width, 154, new Color(0.95f, 0.8f, 0.1f));
        LevelArt.Boss(c, 160, 100, 1.2f);
    }

    public static List<MapModels.Part> Model()
    {
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.4f, 0.4f, 0.38f)) };
        var shed = MapModels.M("Shed", new Color(0.55f, 0.3f, 0.25f));
        parts.Add(MapModels.Box("Hall", new Vector3(-0.2f, MapModels.Top, -0.2f), new Vector3(1.0f, 0.5f, 0.8f), shed));
        parts.Add(MapModels.Box("Roof", new Vector3(-0.2f, MapModels.Top + 0.5f, -0.2f), new Vector3(1.05f, 0.06f, 0.85f), MapModels.M("Roof", new Color(0.3f, 0.32f, 0.35f))));
        var brick = MapModels.M("Chimney", new Color(0.6f, 0.25f, 0.2f));
        parts.Add(MapModels.Column("Chimney0", new Vector3(0.45f, MapModels.Top, -0.45f), 0.16f, 1.3f, brick));
        parts.Add(MapModels.Column("Chimney1", new Vector3(0.45f, MapModels.Top, 0.05f), 0.14f, 1.0f, brick));
        parts.Add(MapModels.Box("Belt", new Vector3(0.1f, MapModels.Top + 0.1f, 0.55f), new Vector3(1.1f, 0.08f, 0.16f), MapModels.M("Belt", new Color(0.1f, 0.1f, 0.1f))));
        return parts;
    }
}
