/*
 * Boots every level that has a throwing view at three window sizes, lets the boss settle, then
 * projects his head and feet through the main camera to measure how tall and how central he looks.
 * Views supplies the rows and the one theory does the measuring. A size is set either before the
 * host starts or by a resize in mid-play, and both routes must give the same framing.
 * BossGame.bFirst and BossPawn.Instance are static, so the class shares the GameState collection
 * to keep its tests from running beside others that use them.
 */
using System.Numerics;
using Knockabout.Content.Levels;
using Knockabout.Engine;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Storage;
using Knockabout.Game.Boss;
using Knockabout.Game.Core;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Tests.Levels;

/// <summary>Every level's throwing view has the boss as its subject, whatever the window's size.</summary>
[Collection("GameState")]
public sealed class ThrowingViewTests
{
    public static TheoryData<string, int, int, bool> Views()
    {
        var data = new TheoryData<string, int, int, bool>();
        // Every level the player throws in (the physics lab has no throwing view).
        foreach (var row in GameScenes.All.Where(r => r.Location is not null && r.Number != GameScenes.WorkingWithPhysics))
        foreach (var (w, h) in new[] { (800, 480), (1280, 720), (1920, 1080) })
        {
            data.Add(row.Name, w, h, false);
            // The resized rows start at 1280 by 720, so a resize to that size would test nothing;
            // a level therefore gives 3 + 2 = 5 rows.
            if (w != 1280) data.Add(row.Name, w, h, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void He_stands_a_third_of_the_screen_tall_in_the_middle_of_the_throwing_area(string level, int width, int height, bool resized)
    {
        var screen = new Vector2(width, height);
        var host = new GameHost(new HostOptions { Input = new ScriptedInput(), Store = new MemoryStore(), ScreenSize = resized ? new Vector2(1280, 720) : screen });
        GameScenes.RegisterAll(host);
        BossGame.bFirst = true; // straight into play
        host.Start(level);
        host.RunFrames(30);
        if (resized)
        {
            host.Input.ScreenSize = screen;
            host.RunFrames(2);
        }
        host.RunFrames(30);

        var camera = Camera.Main(host)!;
        var ragdoll = BossPawn.Instance!.puppet!;
        var headBody = ragdoll.GetBody(HumanBone.Head);
        var top = headBody.WorldCenterOfMass + new Vector3(0, ragdoll.Description.HeadRadius, 0);
        // Vector3.Min works per component, so Y is that of the lower foot while X and Z may come
        // from different feet.
        var feet = Vector3.Min(ragdoll.GetBody(HumanBone.FootLeft).WorldCenterOfMass, ragdoll.GetBody(HumanBone.FootRight).WorldCenterOfMass);
        var sTop = camera.WorldToScreenPoint(top, screen);
        var sFeet = camera.WorldToScreenPoint(feet, screen);
        Assert.True(sTop.Z > 0 && sFeet.Z > 0, "he is behind the camera");

        // Screen Y grows downwards, so feet minus head is positive; at 720 pixels high the share
        // allows about 202 to 288 pixels.
        float share = (sFeet.Y - sTop.Y) / screen.Y;
        Assert.InRange(share, 0.28f, 0.40f);

        var area = host.Objects.FindAll<WeaponShooter>().Single().recte!.GetScreenRect();
        var middle = (new Vector2(sTop.X, sTop.Y) + new Vector2(sFeet.X, sFeet.Y)) / 2;
        Assert.InRange(middle.X, area.Center.X - 0.05f * screen.X, area.Center.X + 0.05f * screen.X);
        Assert.InRange(middle.Y, area.Center.Y - 0.06f * screen.Y, area.Center.Y + 0.06f * screen.Y);
    }
}
