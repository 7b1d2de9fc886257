using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Levels;

namespace Knockabout.Content.Levels.StartUp;

/// <summary>
/// Scene 0, where every run begins: the logo fades in and out, a warning follows, then the player
/// picks a location, which loads behind the loading label. Only locations whose scenes are registered
/// are offered.
/// </summary>
public static class StartUpScene
{
    /// <summary>The locations on offer, from the scene table: its rows that carry a location label.</summary>
    public static IEnumerable<(string Label, int Scene)> Locations =>
        GameScenes.All.Where(r => r.Location is not null).Select(r => (r.Location!, r.Number));

    private static Texture2D? _logo;

    public static void Build(GameHost host)
    {
        var canvas = UiKit.MakeCanvas(host, "StartUp");
        var root = canvas.SceneObject.Transform;
        var back = UiKit.Stretched(host, root, "Background");
        back.SceneObject.AddComponent(new Image { Color = new Color(0.04f, 0.05f, 0.1f) });

        _logo ??= LogoArt.Make("KNOCKABOUT", 8);
        var logoRect = UiKit.Rect(host, root, "Logo", new Vector2(0, 40), new Vector2(820, 150));
        var logo = logoRect.SceneObject.AddComponent(new Image { Sprite = _logo, PreserveAspect = true, RaycastTarget = false, Color = Color.White.WithAlpha(0) });

        var load = new MainLevelLoad { kkLogo = logo };

        var warning = UiKit.Panel(host, root, "WarningWindow", Vector2.Zero, new Vector2(820, 440));
        var w = warning.Transform;
        UiKit.Label(host, w, "Title", "WARNING", 54, new Vector2(0, 150), new Vector2(760, 72), UiKit.TitleColor);
        UiKit.Label(host, w, "Line 0", "This game shows cartoon violence", 30, new Vector2(0, 62), new Vector2(760, 44));
        UiKit.Label(host, w, "Line 1", "against a made-up boss.", 30, new Vector2(0, 16), new Vector2(760, 44));
        UiKit.Label(host, w, "Line 2", "Don't try any of it at home!", 30, new Vector2(0, -30), new Vector2(760, 44));
        UiKit.Button(host, w, "OK", new Vector2(0, -140), new Vector2(240, 72), load.StartPlay, new Color(0.2f, 0.7f, 0.3f), 36);
        warning.SceneObject.SetActive(false);

        var select = UiKit.Panel(host, root, "SelectLocation", Vector2.Zero, new Vector2(820, 500));
        var s = select.Transform;
        UiKit.Label(host, s, "Title", "CHOOSE LOCATION", 50, new Vector2(0, 180), new Vector2(760, 68), UiKit.TitleColor);
        // Two columns of location buttons, filled row by row: room for eight levels in the panel.
        int index = 0;
        foreach (var (label, scene) in Locations)
        {
            if (!host.Scenes.TryGet(scene, out _)) continue;
            int number = scene;
            var place = new Vector2(index % 2 == 0 ? -185 : 185, 90 - index / 2 * 82);
            UiKit.Button(host, s, label, place, new Vector2(340, 66), () => load.SetLevelForLoad(number), fontSize: 32);
            index++;
        }
        select.SceneObject.SetActive(false);

        var loading = UiKit.Label(host, root, "Loading", "LOADING...", 44, new Vector2(0, 60), new Vector2(520, 64), UiKit.TitleColor,
            anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        loading.Alpha = 0;

        load.loading = loading;
        load.warningWin = warning.SceneObject;
        load.selectLoc = select.SceneObject;
        host.Objects.Create("MainLevelLoad").AddComponent(load);
    }
}
