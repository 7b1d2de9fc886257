using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;

namespace Knockabout.Content.Tests.Procedural;

/// <summary>The reveal's picture of a model shows it in its own colours: its vertex paint and its texture, not a flat tint.</summary>
public sealed class ModelPictureTests
{
    private static GameHost Host() => new(new HostOptions { Store = new MemoryStore() });

    private static List<(byte R, byte G, byte B)> Drawn(Texture2D picture)
    {
        var list = new List<(byte, byte, byte)>();
        var p = picture.Pixels;
        for (int i = 0; i < p.Length; i += 4)
            // Skip the clear background and the light outline round the model.
            if (p[i + 3] == 255 && !(p[i] == 255 && p[i + 1] == 236 && p[i + 2] == 190)) list.Add((p[i], p[i + 1], p[i + 2]));
        return list;
    }

    [Fact]
    public void A_painted_weapon_comes_out_in_its_vertex_colours_not_white()
    {
        var host = Host();
        var hive = host.Objects.SpawnModel(WeaponTemplates.ByName["Bees"], Vector3.Zero, Quaternion.Identity, null);
        var pixels = Drawn(ModelPicture.Draw(hive, "test hive", 96));
        Assert.NotEmpty(pixels);
        // The hive is honey coloured: most of it has clearly more red than blue.
        Assert.True(pixels.Count(c => c.R > c.B + 40) > pixels.Count / 2, "the hive came out grey or white");
    }

    [Fact]
    public void A_textured_face_shows_its_texture_s_pattern_not_one_flat_colour()
    {
        var host = Host();
        var o = host.Objects.Create("Wall");
        o.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(1, 1, 0.05f), uvPerMetre: 1), Material = Materials.New("Bricks", Color.White, Textures.Brick) });
        var pixels = Drawn(ModelPicture.Draw(o, "test wall", 96, yawDegrees: 0, pitchDegrees: 0));
        Assert.NotEmpty(pixels);
        // Bricks and mortar: a lit face of one material still spans light and dark texels.
        var brightness = pixels.Select(c => c.R + c.G + c.B).Order().ToList();
        int low = brightness[brightness.Count / 10], high = brightness[brightness.Count * 9 / 10];
        Assert.True(high - low >= 60, $"brightness runs only from {low} to {high}: one flat colour");
    }
}
