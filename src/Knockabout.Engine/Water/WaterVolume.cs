using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Water;

/// <summary>
/// A body of water: a box of <see cref="Size"/> (x, z) and <see cref="Depth"/> below its object's position,
/// whose top is a moving surface of gentle waves about the object's height. The one source of truth for
/// everything that asks about the water: the detectors read <see cref="Zone"/>, floating bodies read
/// <see cref="SurfaceHeight"/>, and <see cref="WaterSurface"/> draws the same waves.
/// </summary>
public sealed class WaterVolume : Component
{
    /// <summary>How far above the still surface the zone reaches, so a body riding a crest still counts as in the water.</summary>
    public const float ZoneHeadroom = 0.35f;

    /// <summary>Horizontal extent (x, z), centred on the object.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Depth of the box below the still surface.</summary>
    public float Depth { get; set; } = 10f;

    /// <summary>Crest-to-trough height of the waves.</summary>
    public float WaveHeight { get; set; } = 0.25f;

    /// <summary>Length of the main wave.</summary>
    public float WaveLength { get; set; } = 9f;

    /// <summary>Metres a second the waves travel.</summary>
    public float WaveSpeed { get; set; } = 1.6f;

    /// <summary>The trigger box of the water (made on creation unless the object already has one).</summary>
    public BoxCollider? Zone { get; private set; }

    /// <summary>Height of the still surface.</summary>
    public float Level => Transform.Position.Y;

    /// <summary>Makes an object with a water volume and its trigger zone.</summary>
    public static WaterVolume Create(GameHost host, string name, Vector3 surfaceCentre, Vector2 size, float depth, Transform? parent = null)
    {
        var o = host.Objects.Create(name, parent);
        o.Transform.Position = surfaceCentre;
        var water = o.AddComponent(new WaterVolume { Size = size, Depth = depth });
        water.MakeZone();
        return water;
    }

    protected internal override void OnCreated() => MakeZone();

    private void MakeZone()
    {
        if (Zone is not null) return;
        Zone = SceneObject.GetComponent<BoxCollider>() ?? SceneObject.AddComponent<BoxCollider>();
        Zone.IsTrigger = true;
        float top = ZoneHeadroom;
        Zone.Size = new Vector3(Size.X, Depth + top, Size.Y);
        Zone.Center = new Vector3(0, (top - Depth) * 0.5f, 0);
    }

    /// <summary>The zone as a world box (what the detectors test against).</summary>
    public Bounds Bounds
    {
        get
        {
            var c = Transform.Position;
            return new Bounds(new Vector3(c.X - Size.X * 0.5f, c.Y - Depth, c.Z - Size.Y * 0.5f),
                new Vector3(c.X + Size.X * 0.5f, c.Y + ZoneHeadroom, c.Z + Size.Y * 0.5f));
        }
    }

    /// <summary>Height of the surface at a world point (x, z) now, in game time.</summary>
    public float SurfaceHeight(float x, float z) => Level + WaveOffset(x, z, (float)Host.Time.Time);

    /// <summary>Height of the surface above its still level at (x, z) and time <paramref name="t"/>: two crossing trains of waves.</summary>
    public float WaveOffset(float x, float z, float t) => WaveOffset(x, z, t, out _, out _);

    /// <summary>The wave height as above, and its slope along x and z (for the drawn surface's normals).</summary>
    public float WaveOffset(float x, float z, float t, out float slopeX, out float slopeZ)
    {
        slopeX = slopeZ = 0;
        if (WaveHeight <= 0 || WaveLength <= 0) return 0;
        float k = MathF.Tau / WaveLength;
        float w = k * WaveSpeed;
        float a = WaveHeight * 0.5f;
        var (s1, c1) = MathF.SinCos(k * (0.8f * x + 0.6f * z) - w * t);
        var (s2, c2) = MathF.SinCos(k * 1.7f * (-0.5f * x + 0.86f * z) - w * 1.3f * t + 1.3f);
        float a1 = a * 0.65f * k, a2 = a * 0.35f * k * 1.7f;
        slopeX = a1 * 0.8f * c1 - a2 * 0.5f * c2;
        slopeZ = a1 * 0.6f * c1 + a2 * 0.86f * c2;
        return a * (0.65f * s1 + 0.35f * s2);
    }

    /// <summary>How deep a point lies below the surface (negative above it); infinitely far above when outside the water's area or below its floor.</summary>
    public float DepthAt(Vector3 p)
    {
        var c = Transform.Position;
        if (MathF.Abs(p.X - c.X) > Size.X * 0.5f || MathF.Abs(p.Z - c.Z) > Size.Y * 0.5f || p.Y < c.Y - Depth) return float.NegativeInfinity;
        return SurfaceHeight(p.X, p.Z) - p.Y;
    }

    /// <summary>The point is under the moving surface, inside the water's box.</summary>
    public bool Contains(Vector3 p) => DepthAt(p) > 0;
}
