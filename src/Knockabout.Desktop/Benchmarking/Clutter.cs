using System.Numerics;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Game.Boss;

namespace Knockabout.Desktop.Benchmarking;

/// <summary>
/// Scatters thrown objects about the level as a long play leaves them: on the ground around the boss's
/// ledge and in front of it, so frame-time figures can be taken with 0, 100 or 300 of them lying about.
/// </summary>
public static class Clutter
{
    public static void Scatter(GameHost host, int count, ulong seed)
    {
        var random = new Random((int)(seed % int.MaxValue));
        // What a long play leaves lying about, at rest: pipes and fuel cans burst on landing and a hive lets
        // its swarm out (bees that fly about and never rest), so none of those lie there.
        var templates = WeaponTemplates.All().Where(t => t.Name is not ("Pipe" or "FuelCan" or "Bees")).ToList();
        var centre = BossPawn.Instance?.pelvis?.WorldCenterOfMass ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var t = templates[random.Next(templates.Count)];
            // A disc of 8 m around the point below the boss, dropped from a little height so they settle.
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float r = (float)Math.Sqrt(random.NextDouble()) * 8f;
            var at = new Vector3(centre.X + MathF.Cos(angle) * r, 0.5f + (float)random.NextDouble() * 2f, centre.Z + MathF.Sin(angle) * r);
            host.Objects.Spawn(t, at, MathUtil.Euler(random.Next(360), random.Next(360), random.Next(360)));
        }
        host.Log.Info($"Clutter: {count} thrown objects scattered about");
    }
}
