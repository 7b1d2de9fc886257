/*
 * Checks the generated meshes, textures and sounds by measuring their raw data: signed volume and
 * normals for closed meshes, alpha and colour counts for textures, and lengths, peaks and names
 * for sounds. The rows of ClosedMeshes feed the winding theory, and the other tests name the
 * assets they measure. No test leaves state for another, so their order does not matter.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Content.Levels.City;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Tests.Procedural;

public class ProceduralContentTests
{
    /// <summary>
    /// A shape belongs here only if its surface has no holes, since the volume sum means nothing
    /// otherwise; the open plane therefore has a test of its own. Of the head, just the first part
    /// is measured.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedMeshes() => new()
    {
        { "box", Meshes.Box(new Vector3(1, 2, 3)) },
        { "rounded box", Meshes.RoundedBox(new Vector3(1, 0.5f, 2), 0.2f) },
        { "sphere", Meshes.Sphere(0.5f) },
        { "capsule", Meshes.Capsule(0.2f, 1.2f) },
        { "cylinder", Meshes.Cylinder(0.3f, 1f) },
        { "head", Models.Head()[0].Mesh },
        { "torso", Models.Torso().Mesh },
        { "ball", Models.RubberBall().Mesh },
        { "brick", Models.Brick().Mesh },
    };

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_shapes_wind_outwards_and_their_normals_agree(string what, Mesh mesh)
    {
        // The signed volume is positive only when every triangle winds counter-clockwise from outside;
        // the renderer culls back faces, so a shape wound the other way would vanish.
        double volume = 0;
        int disagree = 0;
        var v = mesh.Vertices;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = v[mesh.Indices[i]];
            var b = v[mesh.Indices[i + 1]];
            var c = v[mesh.Indices[i + 2]];
            // A triangle and the origin span a tetrahedron of signed volume a·(b×c)/6: the three
            // unit axes in order give 1/6. Over a closed surface the parts outside the shape
            // cancel, so the mesh need not be centred.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            var face = Vector3.Cross(b - a, c - a);
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // Slivers of almost no area have no reliable direction and are skipped. The cross
            // product's length is twice the area, so the limit lies near an area of 5e-7.
            if (face.LengthSquared() > 1e-12f && Vector3.Dot(face, n) <= 0) disagree++;
        }
        Assert.True(volume > 0, $"{what}: volume {volume}");
        Assert.Equal(0, disagree);
        var size = mesh.Bounds.Size;
        // A box fills its bounds exactly, so the small factor leaves room for rounding.
        Assert.True(volume <= size.X * size.Y * size.Z * 1.0001, $"{what}: volume {volume} beyond its bounds");
    }

    [Fact]
    public void A_plane_faces_up_and_tiles_its_texture_by_the_metre()
    {
        var p = Meshes.Plane(10, 4, 0.5f);
        Assert.All(p.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var a = p.Vertices[p.Indices[0]];
        var b = p.Vertices[p.Indices[1]];
        var c = p.Vertices[p.Indices[2]];
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        // The largest U and V are the size times the third argument: 10 × 0.5 = 5 and 4 × 0.5 = 2.
        Assert.Equal(new Vector2(5, 2), p.Uvs.Aggregate(Vector2.Max));
    }

    [Fact]
    public void Blood_stages_cover_more_skin_from_first_to_last()
    {
        double previous = 0;
        for (int stage = 0; stage < Textures.BloodStageCount; stage++)
        {
            var t = Textures.BloodStage(stage);
            double covered = 0;
            // Alpha is each pixel's fourth byte, so half-transparent blood counts as half a pixel.
            // Starting from a previous cover of 0 also obliges the first stage to show something.
            for (int i = 3; i < t.Pixels.Length; i += 4) covered += t.Pixels[i] / 255.0;
            covered /= t.Width * t.Height;
            Assert.True(covered > previous, $"stage {stage} covers {covered:P1}, not more than {previous:P1}");
            previous = covered;
        }
        Assert.InRange(previous, 0.2, 0.95);
    }

    [Fact]
    public void Textures_are_painted_not_flat()
    {
        var all = new[] { Textures.Asphalt, Textures.Street, Textures.Pavement, Textures.Brick, Textures.Concrete, Textures.Facade(0),
            Textures.Facade(3), Textures.SuitFabric, Textures.SuitTorso, Textures.Skin, Textures.Face, Textures.UiPanel };
        foreach (var t in all)
        {
            var distinct = new HashSet<int>();
            // Packs red, green and blue into one integer so the set compares whole colours; alpha
            // is left out.
            for (int i = 0; i < t.Pixels.Length; i += 4) distinct.Add(t.Pixels[i] << 16 | t.Pixels[i + 1] << 8 | t.Pixels[i + 2]);
            Assert.True(distinct.Count > 8, $"{t.Name} has only {distinct.Count} colours");
        }
        // The panel is see-through at its corners and solid in the middle, as a 9-slice needs.
        var p = Textures.UiPanel;
        Assert.Equal(0, p.Pixels[3]);
        Assert.Equal(255, p.Pixels[(32 * p.Width + 32) * 4 + 3]);
    }

    [Fact]
    public void Sound_packs_have_distinct_audible_variants()
    {
        foreach (var pack in new[] { Sounds.Hits, Sounds.Grunts, Sounds.Screams, Sounds.Whooshes })
        {
            Assert.True(pack.Count >= 4);
            Assert.Equal(pack.Count, pack.Select(s => s.Name).Distinct().Count());
            // Different sample counts prove that two variants are not the same sound under two
            // names.
            Assert.Equal(pack.Count, pack.Select(s => s.Samples.Length).Distinct().Count());
        }
        // The game's own sounds and every level's.
        foreach (var s in Sounds.All.Concat(GameScenes.All.SelectMany(level => level.Sounds).Select(make => make())))
        {
            Assert.Equal(44100, s.SampleRate);
            Assert.InRange(s.Duration, 0.1f, 30f);
            float peak = s.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            // Max passes over NaN while other samples are numbers, so the peak check alone would
            // not reveal one.
            Assert.All(s.Samples, x => Assert.True(float.IsFinite(x)));
        }
        Assert.True(Sounds.MenuMusic.Loop && CitySounds.StreetAmbience.Loop);
        Assert.True(Sounds.Screams.Min(s => s.Duration) > Sounds.Grunts.Max(s => s.Duration));
    }
}
