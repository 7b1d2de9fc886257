using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Content.Kit;

/// <summary>The pause over a play: a dimmed screen and a panel of four buttons, hidden until a pause.</summary>
public static class PauseKit
{
    public static PauseMenu Build(GameHost host, Transform root)
    {
        var menu = new PauseMenu();
        var cover = UiKit.Stretched(host, root, "Pause");
        // It takes every press, so nothing under it (a throw, a button of the play) answers.
        cover.SceneObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.55f) });
        var panel = UiKit.Panel(host, cover.Transform, "PausePanel", Vector2.Zero, new Vector2(480, 470));
        var t = panel.Transform;
        UiKit.Label(host, t, "Title", "PAUSED", 50, new Vector2(0, 170), new Vector2(420, 68), UiKit.TitleColor);
        menu.resumeButton = UiKit.Button(host, t, "RESUME", new Vector2(0, 75), new Vector2(340, 64), menu.Resume, fontSize: 30);
        UiKit.Button(host, t, "RESTART", new Vector2(0, -5), new Vector2(340, 64), menu.Restart, fontSize: 30);
        UiKit.Button(host, t, "SETTINGS", new Vector2(0, -85), new Vector2(340, 64), menu.Settings, UiKit.AccentColor, 30);
        UiKit.Button(host, t, "QUIT", new Vector2(0, -165), new Vector2(340, 64), menu.Quit, UiKit.AccentColor, 30);
        menu.panel = cover.SceneObject;
        cover.SceneObject.SetActive(false);
        // Not on the panel: the panel is hidden most of the time, the pause's keeper is not.
        return host.Objects.Create("PauseMenu").AddComponent(menu);
    }
}
