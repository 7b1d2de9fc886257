using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear
{
    /// <summary>Clears colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    Color,
    /// <summary>Clears depth only, drawing over the cameras before it.</summary>
    DepthOnly,
    Nothing,
}

/// <summary>
/// A perspective camera looking along its object's forward axis. The camera tagged "MainCamera" is the
/// one taps and throws are aimed through. Cameras draw in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500f;

    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Color;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.86f);

    /// <summary>
    /// The scene layers it draws, one bit per layer (bit n for <see cref="SceneObject.Layer"/> n); every
    /// layer by default. A showroom on a layer of its own is drawn by its own camera and by no other.
    /// </summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Whether objects on this layer are drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether this object is drawn by this camera (by its layer).</summary>
    public bool Sees(SceneObject obj) => Sees(obj.Layer);

    /// <summary>The part of the screen it draws into, in fractions of the screen (0, 0 top left).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnEnabled() => Host.Render.Add(this);

    protected internal override void OnDisabled() => Host.Render.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(GameHost host)
    {
        // By index: asked every frame, and a foreach over the read-only list boxes its enumerator.
        var cameras = host.Render.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
        }
        return null;
    }

    private Rect PixelRect(Vector2 screen) =>
        new(Viewport.X * screen.X, Viewport.Y * screen.Y, Viewport.Width * screen.X, Viewport.Height * screen.Y);

    /// <summary>The ray from the camera through a screen point (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var r = PixelRect(screenSize);
        float nx = (screenPoint.X - r.X) / MathF.Max(1, r.Width) * 2 - 1;
        float ny = 1 - (screenPoint.Y - r.Y) / MathF.Max(1, r.Height) * 2;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = r.Width / MathF.Max(1, r.Height);
        var t = Transform;
        var dir = t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Host.Input.ScreenSize);

    /// <summary>Screen pixel of a world point, and its distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var r = PixelRect(screenSize);
        var t = Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward);
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = r.Width / MathF.Max(1, r.Height);
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = Vector3.Dot(d, t.Right) / (safeZ * tan * aspect);
        float ny = Vector3.Dot(d, t.Up) / (safeZ * tan);
        return new Vector3(r.X + (nx + 1) * 0.5f * r.Width, r.Y + (1 - ny) * 0.5f * r.Height, z);
    }
}
