using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.WorkingWithPhysics;

/// <summary>
/// The physics lab's picture for its card and the loading cover: the bright hall, its blue floor lines and
/// the yellow loading bay, the two brick walls with the boss between them and a weight falling on the left.
/// </summary>
public static class WorkingWithPhysicsArt
{
    public static void Picture(PixelCanvas c)
    {
        // Pale hall walls down to a light concrete floor.
        LevelArt.Sky(c, new Color(0.82f, 0.86f, 0.92f), new Color(0.95f, 0.96f, 0.97f), 120);
        c.FillRect(0, 128, LevelArt.Width, LevelArt.Height, new Color(0.78f, 0.8f, 0.82f));
        for (float x = -40; x < LevelArt.Width + 40; x += 48) c.Line(x, LevelArt.Height, x + 40, 128, 1.5f, new Color(0.35f, 0.55f, 0.85f));
        // The loading bay, striped, on the right.
        c.FillRect(262, 150, 318, 176, new Color(0.98f, 0.8f, 0.1f));
        for (float x = 264; x < 316; x += 10) c.Line(x, 176, x + 8, 150, 3, new Color(0.12f, 0.12f, 0.12f));
        // Two walls of bricks, the larger one further back on the right.
        Wall(c, 28, 136, 10, 8, 9, 5);
        Wall(c, 188, 128, 12, 10, 8, 4.5f);
        Boss(c);
        // A kettlebell on its way down.
        c.FillEllipse(96, 34, 9, 9, new Color(0.16f, 0.17f, 0.19f));
        c.Line(90, 26, 102, 26, 2.5f, new Color(0.16f, 0.17f, 0.19f));
        for (int i = 0; i < 3; i++) c.Line(96, 10 + i * 4, 96, 14 + i * 4, 1, new Color(0.5f, 0.55f, 0.65f), 0.6f - i * 0.15f);
    }

    private static void Boss(PixelCanvas c) => LevelArt.Boss(c, 160, 140, 1.3f);

    // A wall of bricks laid in a running bond, its bottom edge at y.
    private static void Wall(PixelCanvas c, float left, float bottom, int across, int rows, float brick, float course)
    {
        var mortar = new Color(0.86f, 0.84f, 0.8f);
        var red = new Color(0.66f, 0.27f, 0.18f);
        c.FillRect(left - 1, bottom - rows * course - 1, left + across * brick + 1, bottom, mortar);
        for (int r = 0; r < rows; r++)
        {
            float y1 = bottom - r * course, y0 = y1 - course + 1;
            float shift = r % 2 == 0 ? 0 : brick / 2;
            for (int i = 0; i < across; i++)
            {
                float x0 = left + i * brick + shift, x1 = MathF.Min(x0 + brick - 1, left + across * brick);
                if (x0 < x1) c.FillRect(x0, y0, x1, y1, red * new Color(0.9f + 0.1f * ((i + r) % 3), 1, 1));
            }
        }
    }
}
