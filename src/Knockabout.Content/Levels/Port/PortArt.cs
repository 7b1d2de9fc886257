/*
 * Draws the port twice from fixed numbers, once as a flat picture and once as a list of simple
 * solids. PortLevel's definition holds both methods as delegates, so neither needs the level to be
 * built. They share no state, and neither reads PortEnvironment, so moving a crane or container
 * there leaves both unchanged.
 */
using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Levels.Port;

/// <summary>
/// What shows the port before it is loaded: its picture (the quay and its cranes, the boss on his ledge) for its
/// card in the choice of location and the loading cover, and its small model for the map showroom.
/// </summary>
public static class PortArt
{
    /// <summary>
    /// Paints from back to front, since later shapes cover earlier ones; keep the order of the
    /// calls.
    /// </summary>
    public static void Picture(PixelCanvas c)
    {
        LevelArt.Sky(c, new Color(0.5f, 0.6f, 0.75f), new Color(0.9f, 0.8f, 0.7f), 110);
        for (int y = 120; y < LevelArt.Height; y++)
        for (int x = 0; x < LevelArt.Width; x++) c.Set(x, y, new Color(0.12f, 0.3f, 0.42f));
        var crane = new Color(0.9f, 0.55f, 0.1f);
        foreach (var x in new[] { 40f, 250f })
        {
            c.Line(x, 120, x, 40, 5, crane);
            c.Line(x - 20, 42, x + 50, 42, 4, crane);
            c.Line(x + 40, 42, x + 40, 80, 1.5f, new Color(0.2f, 0.2f, 0.2f));
        }
        Color[] boxes = [new(0.8f, 0.2f, 0.15f), new(0.15f, 0.45f, 0.75f), new(0.2f, 0.6f, 0.3f)];
        // Odd boxes start 12 higher but share the bottom at 120, so they are taller, not raised:
        // box 1 spans x 106 to 130, y 88 to 120.
        for (int i = 0; i < 6; i++) c.FillRect(80 + i * 26, 100 - (i % 2) * 12, 104 + i * 26, 120, boxes[i % 3]);
        // Drawn after the cranes and boxes, so the strip from 118 covers their feet at 120.
        c.FillRect(0, 118, LevelArt.Width, 124, new Color(0.4f, 0.38f, 0.35f));
        LevelArt.Boss(c, 145, 88, 1.2f);
    }

    public static List<MapModels.Part> Model()
    {
        var parts = new List<MapModels.Part> { MapModels.Base(new Color(0.12f, 0.35f, 0.55f)) };
        parts.Add(MapModels.Box("Quay", new Vector3(-0.35f, MapModels.Top, 0), new Vector3(0.9f, 0.15f, 1.8f), MapModels.M("Quay", new Color(0.6f, 0.58f, 0.55f))));
        Color[] boxes = [new(0.8f, 0.2f, 0.15f), new(0.15f, 0.4f, 0.75f), new(0.9f, 0.65f, 0.1f), new(0.2f, 0.6f, 0.3f)];
        // The remainder picks the column and the quotient the layer: i = 3 gives x -0.2 and a lift
        // of 0.15 (the quay's thickness) plus 0.16 (one box's height).
        for (int i = 0; i < 4; i++)
            parts.Add(MapModels.Box("Container" + i, new Vector3(-0.5f + (i % 2) * 0.3f, MapModels.Top + 0.15f + (i / 2) * 0.16f, -0.3f + (i % 2) * 0.1f),
                new Vector3(0.26f, 0.16f, 0.55f), MapModels.M("Container" + i, boxes[i])));
        var crane = MapModels.M("Crane", new Color(0.95f, 0.7f, 0.1f));
        parts.Add(MapModels.Column("CraneMast", new Vector3(-0.2f, MapModels.Top + 0.15f, 0.5f), 0.07f, 1.1f, crane));
        parts.Add(MapModels.Box("CraneArm", new Vector3(0.1f, MapModels.Top + 1.2f, 0.5f), new Vector3(0.8f, 0.06f, 0.06f), crane));
        parts.Add(MapModels.Box("Boat", new Vector3(0.5f, MapModels.Top, 0.1f), new Vector3(0.3f, 0.12f, 0.9f), MapModels.M("Boat", new Color(0.9f, 0.9f, 0.92f))));
        return parts;
    }
}
