using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.UI;

/// <summary>
/// While throwing is open, marks where a throw at the pointer would land: a ring at the shooter's
/// predicted first contact and a few dots along the arc leading to it. The shooter works the path out;
/// this only draws it.
/// </summary>
public sealed class AimMark : Knockabout.Engine.Scene.Component
{
    /// <summary>The rectangle over the whole screen that holds the mark and the dots, anchored at its lower left.</summary>
    public UIRect? area;
    public Image? ring;
    /// <summary>Dots along the arc, nearest the hand first; made by the content.</summary>
    public List<Image> dots = new();
    public WeaponShooter? shooter;

    protected override void OnLevelStart()
    {
        shooter ??= Host.Objects.FindFirst<WeaponShooter>(includeInactive: true);
        Hide();
    }

    // After the shooter's frame, which works the aim out.
    public override int ExecutionOrder => 100;

    protected override void OnFrame()
    {
        var camera = Camera.Main(Host);
        if (shooter is null || !shooter.AimValid || area is null || ring is null || camera is null)
        {
            Hide();
            return;
        }
        var screen = Host.Input.ScreenSize;
        var origin = area.GetScreenRect();
        // Only over the in-game interface at rest: not while it slides in, nor under a shop.
        if (MathF.Abs(origin.Y) > 1f)
        {
            Hide();
            return;
        }
        float ppu = MathF.Max(1e-3f, area.PixelsPerUnit);
        if (!Put(ring, camera, shooter.AimPoint, screen, origin, ppu)) ring.SceneObject.SetActive(false);
        var path = shooter.Path;
        // The dots share out the arc's later part (the part near the hand hides behind the pointer).
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            float k = 0.35f + 0.6f * (i + 1) / (dots.Count + 1);
            float at = k * (path.Length - 1);
            int a = (int)at;
            if (path.Length < 3 || a + 1 >= path.Length)
            {
                dot.SceneObject.SetActive(false);
                continue;
            }
            var p = Vector3.Lerp(path[a], path[a + 1], at - a);
            if (!Put(dot, camera, p, screen, origin, ppu)) dot.SceneObject.SetActive(false);
        }
    }

    private static bool Put(Image image, Camera camera, Vector3 world, Vector2 screen, Engine.Mathematics.Rect origin, float ppu)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        if (p.Z <= 0f || image.Rect is not { } rect) return false;
        image.SceneObject.SetActive(true);
        rect.AnchoredPosition = new Vector2((p.X - origin.X) / ppu, (origin.YMax - p.Y) / ppu);
        return true;
    }

    private void Hide()
    {
        ring?.SceneObject.SetActive(false);
        foreach (var d in dots) d.SceneObject.SetActive(false);
    }
}
