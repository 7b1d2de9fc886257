using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The meshes of the boss's body that make him read as a man in a suit rather than a jointed dummy:
/// limbs whose ends are balls centred on the joints (so two segments overlap at every bend), shoulders
/// and a neck that close the gaps above the chest, hands with fingers and a thumb, shoes with a sole,
/// heel and toe cap, and ears. Every mesh is in its body part's local frame (Y up the bone, +Z forward).
/// </summary>
public static class BossBody
{
    private static readonly Color Sole = new(0.09f, 0.08f, 0.07f);
    private static readonly Color Leather = new(0.2f, 0.11f, 0.06f);

    /// <summary>
    /// A limb from its joint (the origin) down to the next joint at -<paramref name="length"/>, its rounded
    /// ends centred on both joints so the neighbouring segment's end sits inside it at any angle. Slightly
    /// thicker at the top, as a sleeve or a trouser leg is.
    /// </summary>
    public static Mesh Limb(float length, float radius, float taper = 0.9f, string name = "Limb")
    {
        const int capRings = 6;
        float top = radius, bottom = radius * taper;
        var rings = new List<(float R, float Y, float NR, float NY, float V)>();
        float total = length + top + bottom;
        float V(float y) => MathUtil.Clamp01((top - y) / total);
        // The lower cap (a half ball round the lower joint), bottom pole first.
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            float y = -length + MathF.Sin(a) * bottom;
            rings.Add((MathF.Cos(a) * bottom, y, MathF.Cos(a), MathF.Sin(a), V(y)));
        }
        // The upper cap round this joint, up to the top pole.
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            float y = MathF.Sin(a) * top;
            rings.Add((MathF.Cos(a) * top, y, MathF.Cos(a), MathF.Sin(a), V(y)));
        }
        rings[0] = (0, rings[0].Y, 0, -1, rings[0].V);
        rings[^1] = (0, rings[^1].Y, 0, 1, rings[^1].V);
        var b = new MeshBuilder();
        b.AddLathe(rings, 16);
        return b.Build(name);
    }

    /// <summary>
    /// A hand hanging from the wrist (the origin) along -Y: a palm, four fingers together, curled a little
    /// toward the body, and a thumb toward the front. <paramref name="side"/> is 1 for the left hand (on the
    /// +X side, its palm facing -X) and -1 for the right.
    /// </summary>
    public static Mesh Hand(float length, float width, float thickness, float side, string name = "Hand")
    {
        var b = new MeshBuilder();
        float palm = length * 0.52f, fingers = length * 0.5f;
        b.Transform = Matrix4x4.CreateTranslation(0, -palm * 0.5f, 0);
        b.AddMesh(Meshes.RoundedBox(new Vector3(thickness, palm, width), thickness * 0.45f, 3));
        // The fingers curl toward the palm side.
        b.Transform = Matrix4x4.CreateTranslation(0, -fingers * 0.5f, 0) * Matrix4x4.CreateRotationZ(-side * 12f * MathUtil.Deg2Rad)
                      * Matrix4x4.CreateTranslation(0, -palm * 0.92f, 0);
        b.AddMesh(Meshes.RoundedBox(new Vector3(thickness * 0.85f, fingers, width * 0.94f), thickness * 0.4f, 3));
        // The thumb, from the front of the palm, pointing down and forward.
        float t = thickness * 0.36f;
        b.Transform = Matrix4x4.CreateTranslation(0, -length * 0.2f, 0) * Matrix4x4.CreateRotationX(-28f * MathUtil.Deg2Rad)
                      * Matrix4x4.CreateTranslation(-side * thickness * 0.1f, -palm * 0.35f, width * 0.42f);
        b.AddMesh(Meshes.Capsule(t, length * 0.42f, 10, 3));
        return b.Build(name);
    }

    /// <summary>
    /// A shoe fitted to a foot box (<paramref name="size"/>, centred at <paramref name="center"/>): a dark
    /// sole and heel, a leather upper that narrows to a rounded toe cap, and the tongue rising to the ankle.
    /// </summary>
    public static Mesh Shoe(Vector3 size, Vector3 center, string name = "Shoe")
    {
        var b = new MeshBuilder();
        float bottom = center.Y - size.Y * 0.5f;
        float sole = size.Y * 0.22f;
        float back = center.Z - size.Z * 0.5f, front = center.Z + size.Z * 0.5f;
        b.VertexColor = Sole;
        b.Transform = Matrix4x4.CreateTranslation(center.X, bottom + sole * 0.5f, center.Z + size.Z * 0.02f);
        b.AddMesh(Meshes.RoundedBox(new Vector3(size.X * 1.12f, sole, size.Z * 1.06f), sole * 0.45f, 3));
        // The heel block under the back.
        b.Transform = Matrix4x4.CreateTranslation(center.X, bottom + sole * 0.9f, back + size.Z * 0.14f);
        b.AddMesh(Meshes.RoundedBox(new Vector3(size.X * 1.05f, sole * 1.4f, size.Z * 0.26f), sole * 0.3f, 2));
        b.VertexColor = Leather;
        float upperH = size.Y * 0.95f;
        // The quarters round the heel and the instep.
        b.Transform = Matrix4x4.CreateTranslation(center.X, bottom + sole + upperH * 0.45f, back + size.Z * 0.32f);
        b.AddMesh(Meshes.RoundedBox(new Vector3(size.X * 1.04f, upperH * 0.9f, size.Z * 0.62f), size.X * 0.4f, 4));
        // The toe cap: a flattened half ball at the front.
        b.Transform = Matrix4x4.CreateScale(size.X * 0.52f, upperH * 0.55f, size.Z * 0.3f)
                      * Matrix4x4.CreateTranslation(center.X, bottom + sole + upperH * 0.05f, front - size.Z * 0.3f);
        b.AddMesh(Meshes.Sphere(1f, 14, 8));
        // The tongue up the front of the ankle.
        b.Transform = Matrix4x4.CreateRotationX(-20f * MathUtil.Deg2Rad)
                      * Matrix4x4.CreateTranslation(center.X, bottom + sole + upperH * 0.75f, center.Z + size.Z * 0.05f);
        b.AddMesh(Meshes.RoundedBox(new Vector3(size.X * 0.8f, upperH * 0.6f, size.Z * 0.3f), size.X * 0.25f, 3));
        return b.Build(name);
    }

    /// <summary>The neck, from inside the chest up into the head.</summary>
    public static Mesh Neck(float radius, float from, float to, string name = "Neck") =>
        Translated(Meshes.Capsule(radius, to - from, 12, 3), new Vector3(0, (from + to) * 0.5f, 0), name);

    /// <summary>The shirt collar round the bottom of the neck.</summary>
    public static Mesh Collar(float radius, float height, string name = "Collar")
    {
        var b = new MeshBuilder();
        // Open at the front, where the tie's knot shows; a little higher at the back.
        b.AddLathe([(radius, -height * 0.5f, 1, 0, 1), (radius * 0.92f, height * 0.5f, 1, 0.3f, 0)], 18);
        return b.Build(name);
    }

    /// <summary>An ear, flattened against the side of the head.</summary>
    public static Mesh Ear(float size, string name = "Ear") =>
        Transformed(Meshes.Sphere(1f, 10, 8), Matrix4x4.CreateScale(size * 0.35f, size, size * 0.7f), name);

    /// <summary>The cuff of the shirt showing from a sleeve at the wrist.</summary>
    public static Mesh Cuff(float radius, float height, string name = "Cuff") => Meshes.Cylinder(radius, height, 14, false, name);

    private static Mesh Translated(Mesh m, Vector3 by, string name) => Transformed(m, Matrix4x4.CreateTranslation(by), name);

    private static Mesh Transformed(Mesh m, Matrix4x4 by, string name)
    {
        var b = new MeshBuilder { Transform = by };
        b.AddMesh(m);
        return b.Build(name);
    }
}
