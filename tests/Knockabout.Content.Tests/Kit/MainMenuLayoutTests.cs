/*
 * Starts each level at three screen sizes and checks, in screen coordinates, that the main menu
 * hides neither the boss nor his speech bubble. The theory gathers the menu's rectangles once,
 * then samples BodyBox and BubbleBox while he idles and tests both against each rectangle with
 * Overlap. The last body sample also serves the check on the badge's tail. The boss is reached
 * through the static BossPawn.Instance, and the shared GameState collection keeps xunit from
 * running these tests in parallel with others that use such state.
 */
using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Boss;
using Knockabout.Game.UI;
using Rect = Knockabout.Engine.Mathematics.Rect;

namespace Knockabout.Content.Tests.Kit;

/// <summary>The main menu leaves the boss and his first line in sight, and its badge points at him.</summary>
[Collection("GameState")]
public sealed class MainMenuLayoutTests
{
    /// <summary>
    /// Six levels at three sizes make 18 cases, each with a host of its own.
    /// </summary>
    public static TheoryData<string, int, int> Menus()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in new[] { "City", "Island", "Port", "Factory", "Mountain", "Moon" })
        foreach (var (w, h) in new[] { (800, 480), (1280, 720), (1920, 1080) })
            data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void He_and_his_bubble_stand_clear_of_the_menu_and_the_badge_points_at_him(string level, int width, int height)
    {
        var screen = new Vector2(width, height);
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore(), ScreenSize = screen });
        GameScenes.RegisterAll(host);
        host.Start(level);
        host.RunFrames(150);
        var menu = host.Objects.FindAll<MainMenu>().Single();
        Assert.True(menu.buttons!.SceneObject.ActiveInHierarchy);
        var camera = Camera.Main(host)!;
        var ui = new List<(string Name, Rect Box)>
        {
            ("logo", menu.logo!.GetScreenRect()), ("badge", menu.logoK!.GetScreenRect()), ("settings", menu.settingsB!.GetScreenRect()),
        };
        foreach (var b in menu.buttons!.SceneObject.GetComponentsInChildren<Button>())
            ui.Add((b.SceneObject.Name, b.SceneObject.GetComponent<UIRect>()!.GetScreenRect()));

        // Over a few seconds of his idle, his body and his speech bubble never go under the menu.
        var bubble = host.Objects.FindAll<SpriteRenderer>().Single(s => s.SortingOrder == 10);
        // Holds the newest sample: after ten rounds of 30 frames it is the box that the tail check
        // uses.
        Rect body = default;
        for (int f = 0; f < 300; f += 30)
        {
            host.RunFrames(30);
            body = BodyBox(camera, screen);
            var said = BubbleBox(camera, bubble, screen);
            foreach (var (name, box) in ui)
            {
                Assert.False(Overlap(body, box), $"{name} {box} covers him at {body}");
                Assert.False(Overlap(said, box), $"{name} {box} covers his bubble at {said}");
            }
        }

        // The badge's tail points down and right, at him beside it.
        var badge = menu.logoK!.GetScreenRect();
        var tip = SpeechBubbleArt.TailTip(tailRight: true);
        // The tip is a fraction of the badge's size, so it has to be scaled and moved to the
        // badge's corner before it can be compared with the body.
        var at = new Vector2(badge.X + tip.X * badge.Width, badge.Y + tip.Y * badge.Height);
        Assert.True(body.X > at.X, $"the tail's tip at {at} is not to his left ({body})");
        // On a screen 1280 wide the gap may be 256 at most, so the tail cannot point at him from
        // far away.
        Assert.InRange(body.X - at.X, 0, 0.2f * screen.X);
        Assert.InRange(at.Y, body.Y, body.YMax);
    }

    private static Rect BodyBox(Camera camera, Vector2 screen)
    {
        var ragdoll = BossPawn.Instance!.puppet!;
        // The limits start inverted, so the first part's point replaces both.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var part in ragdoll.Parts)
        {
            var s = camera.WorldToScreenPoint(part.Body.WorldCenterOfMass, screen);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        // The parts' centres lie inside his outline: half a head's width round them.
        float pad = 0.02f * screen.Y;
        // On a screen 720 high the pad is 14.4 on each side.
        return Rect.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
    }

    private static Rect BubbleBox(Camera camera, SpriteRenderer bubble, Vector2 screen)
    {
        var t = camera.Transform;
        var c = bubble.Transform.Position;
        var half = bubble.WorldSize * 0.5f;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            // The corners are offset along the camera's own right and up axes, which gives the box
            // of a sprite turned to face the camera.
            var s = camera.WorldToScreenPoint(c + t.Right * half.X * x + t.Up * half.Y * y, screen);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge stand clear: 0 to 10 and 10 to
    /// 20 do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
