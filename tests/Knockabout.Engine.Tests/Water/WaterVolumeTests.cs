/*
 * Checks a box of water in three ways: which points count as inside it, how its wavy surface
 * moves, and what mesh is drawn for it. Most tests get their volume from Sea; the last builds its
 * own with a sloping floor. Wave heights come from WaveOffset, which serves as the reference for
 * both the slopes and the drawn vertices.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Water;

namespace Knockabout.Engine.Tests.Water;

public class WaterVolumeTests
{
    private static WaterVolume Sea(GameHost host, float waves = 0.3f)
    {
        host.Objects.BeginBuild();
        // The y of the position is the still surface, not the middle of the box. The water
        // therefore spans x -10..30, z -10..10 and y from 2 down to 2 - 6 = -4. The wave height is
        // set before the build is closed.
        var w = WaterVolume.Create(host, "Sea", new Vector3(10, 2, 0), new Vector2(40, 20), 6);
        w.WaveHeight = waves;
        host.Objects.EndBuild();
        return w;
    }

    [Theory]
    [InlineData(10, 1.5f, 0, true)]     // under the surface
    [InlineData(10, -3.9f, 0, true)]    // near the floor
    [InlineData(10, -4.1f, 0, false)]   // under the floor
    [InlineData(10, 3f, 0, false)]      // in the air
    [InlineData(31, 1f, 0, false)]      // beyond the edge
    [InlineData(-9.9f, 1f, 9.9f, true)] // at a corner, inside
    public void A_point_is_in_the_water_below_the_surface_inside_the_box(float x, float y, float z, bool inside)
    {
        // With no waves the surface is exactly at y = 2, so the expected answers do not depend on
        // time or place.
        var w = Sea(new GameHost(), waves: 0);
        Assert.Equal(inside, w.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void The_zone_reaches_a_little_above_the_still_surface_and_matches_the_trigger()
    {
        var w = Sea(new GameHost());
        Assert.NotNull(w.Zone);
        Assert.True(w.Zone!.IsTrigger);
        var b = w.Zone.Bounds;
        Assert.Equal(2 + WaterVolume.ZoneHeadroom, b.Max.Y, 3);
        Assert.Equal(-4f, b.Min.Y, 3);
        Assert.Equal(w.Bounds.Min, b.Min);
        Assert.Equal(w.Bounds.Max, b.Max);
    }

    [Fact]
    public void The_surface_moves_with_time_within_half_the_wave_height()
    {
        var host = new GameHost();
        var w = Sea(host, waves: 0.4f);
        float h0 = w.SurfaceHeight(3, 1);
        float min = float.MaxValue, max = float.MinValue;
        // Four seconds of frames at one fixed point, long enough for the height to pass both below
        // and above the still level.
        for (int i = 0; i < 240; i++)
        {
            host.RunFrame(1 / 60.0);
            float h = w.SurfaceHeight(3, 1);
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        Assert.True(max - min > 0.1f, "the waves move");
        // A wave height of 0.4 is measured from trough to crest, so the surface stays within 0.2
        // of y = 2; the 1e-4 allows for float rounding.
        Assert.InRange(min, 2 - 0.2f - 1e-4f, 2f);
        Assert.InRange(max, 2f, 2 + 0.2f + 1e-4f);
        Assert.NotEqual(h0, w.SurfaceHeight(3, 1));
    }

    [Theory]
    [InlineData(3f, 1f, 0f)]
    [InlineData(-7.5f, 4f, 2.3f)]
    [InlineData(12f, -6f, 9.1f)]
    public void The_wave_slopes_given_with_the_height_match_the_height_s_own_rise(float x, float z, float t)
    {
        var w = Sea(new GameHost(), waves: 0.4f);
        float h = w.WaveOffset(x, z, t, out float sx, out float sz);
        Assert.Equal(w.WaveOffset(x, z, t), h, 6);
        const float e = 1e-3f;
        // The slope is checked against a central difference over 2e. Two decimals are enough to
        // ask for, since at x = 12 a float moves in steps of about 1e-6, already a thousandth of
        // e.
        Assert.Equal((w.WaveOffset(x + e, z, t) - w.WaveOffset(x - e, z, t)) / (2 * e), sx, 2);
        Assert.Equal((w.WaveOffset(x, z + e, t) - w.WaveOffset(x, z - e, t)) / (2 * e), sz, 2);
    }

    [Fact]
    public void The_drawn_surface_is_translucent_follows_the_waves_and_foams_at_the_shore()
    {
        var host = new GameHost();
        host.Objects.BeginBuild();
        var w = WaterVolume.Create(host, "Sea", new Vector3(0, 0, 0), new Vector2(20, 20), 5);
        // A beach rising toward +x: dry from x = 6.
        var s = w.SceneObject.AddComponent(new WaterSurface { Resolution = 20, FloorHeight = (x, z) => (x - 6) * 0.5f });
        host.Objects.EndBuild();
        s.Update(1.25f);

        var mesh = s.Mesh!;
        Assert.True(s.Renderer!.Material!.Transparent);
        // The volume is centred on the origin, so vertex coordinates can be passed to WaveOffset
        // as they are. The stride only samples the mesh.
        for (int k = 0; k < mesh.Vertices.Length; k += 37)
            Assert.Equal(w.WaveOffset(mesh.Vertices[k].X, mesh.Vertices[k].Z, 1.25f), mesh.Vertices[k].Y, 4);
        // At x below -9 the floor is under -7.5, while near x = 5.7 it is about 0.15 below the
        // still surface. FindIndex gives -1 if no vertex qualifies, and the indexing below would
        // then throw.
        int deep = Array.FindIndex(mesh.Vertices, v => v.X < -9f);
        int shore = Array.FindIndex(mesh.Vertices, v => MathF.Abs(v.X - 5.7f) < 0.6f);
        Assert.True(mesh.Colors![deep].A > 0.8f, "deep water is nearly opaque");
        Assert.True(mesh.Colors[shore].R > mesh.Colors[deep].R + 0.3f, "the shore is light with foam");
        // Read before the second update, because the version is what shows that the mesh was
        // rewritten.
        int version = mesh.Version;
        s.Update(2f);
        Assert.NotEqual(version, mesh.Version);
    }
}
