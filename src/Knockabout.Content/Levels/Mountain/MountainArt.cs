using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.Mountain;

/// <summary>
/// What shows the mountain before it is loaded: its picture (the peaks over the slope, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class MountainArt
{
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.88f, 0.98f), 130);
        void Peak(float cx, float top, float half, Color rock)
        {
            for (int y = (int)top; y < LevelArt.Height; y++)
            {
                float w = (y - top) / (LevelArt.Height - top) * half * 1.6f;
                c.FillRect(cx - w, y, cx + w, y + 1, rock);
                if (y < top + 18) c.FillRect(cx - w, y, cx + w, y + 1, Color.White);
            }
        }
        Peak(80, 40, 90, new Color(0.45f, 0.45f, 0.5f));
        Peak(220, 25, 110, new Color(0.38f, 0.38f, 0.44f));
        c.FillRect(0, 150, LevelArt.Width, LevelArt.Height, new Color(0.9f, 0.93f, 0.97f));
        c.FillRect(190, 118, 250, 126, new Color(0.5f, 0.5f, 0.52f));
        LevelArt.Boss(c, 220, 118, 1.1f);
    }

    public static List<MapModels.Part> Model()
    {
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.3f, 0.5f, 0.25f)) };
        parts.Add(MapModels.Sphere("Peak", new Vector3(0, MapModels.Top, 0), 1.6f, MapModels.M("Rock", new Color(0.5f, 0.47f, 0.45f))) with { Scale = new Vector3(1.5f, 1.6f, 1.5f) });
        parts.Add(MapModels.Sphere("Snow", new Vector3(0, MapModels.Top + 0.62f, 0), 0.55f, MapModels.M("Snow", new Color(0.96f, 0.97f, 1f))));
        return parts;
    }
}
