using System.Numerics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.UI;
using Knockabout.Engine.Physics;
using Knockabout.Game.Boss;
using Knockabout.Game.Goals;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>The level's goals and records: the tracker that judges each play against its row of the scene table.</summary>
public static class GoalsKit
{
    /// <summary>Adds the tracker of a boss level; a scene without goals in the table gets none.</summary>
    public static GoalTracker? Track(GameHost host, int sceneNumber, BossPawn boss, RigidBody pelvis, WeaponManager weapons)
    {
        var row = Levels.GameScenes.All.FirstOrDefault(r => r.Number == sceneNumber);
        if (row is null || row.Goals.Count == 0) return null;
        var tracker = new GoalTracker { level = row.Name, boss = boss, pelvis = pelvis, weapons = weapons };
        tracker.goals.AddRange(row.Goals);
        return host.Objects.Create("GoalTracker").AddComponent(tracker);
    }

    /// <summary>Size of a goals panel: a title line and a line per goal.</summary>
    public static readonly Vector2 PanelSize = new(440, 156);

    /// <summary>
    /// A panel of the level's goals: "GOALS n/3", then per goal its star, its words and its progress
    /// (on the result window, of the play just ended, with "NEW STAR!" for a star it earned).
    /// </summary>
    public static GoalLines GoalPanel(GameHost host, Transform parent, string name, Vector2 position, Vector2 anchor, Vector2 pivot, bool ofPlay)
    {
        var panel = UiKit.Rect(host, parent, name, position, PanelSize, anchor, pivot);
        panel.SceneObject.AddComponent(new Image { Color = new Color(0.06f, 0.08f, 0.16f, 0.86f), Sprite = UiArt.Panel, RaycastTarget = false });
        var p = panel.Transform;
        var topLeft = new Vector2(0, 1);
        var lines = new GoalLines { ofPlay = ofPlay };
        lines.title = UiKit.Label(host, p, "Title", "GOALS", 26, new Vector2(16, -8), new Vector2(250, 34), UiKit.TitleColor, TextAnchor.MiddleLeft, topLeft, topLeft);
        if (ofPlay)
            lines.reveal = UiKit.Label(host, p, "NewStar", "", 26, new Vector2(-16, -8), new Vector2(220, 34), GoalLines.Earned, TextAnchor.MiddleRight,
                new Vector2(1, 1), new Vector2(1, 1));
        for (int i = 0; i < Game.Goals.GoalBook.GoalsPerLevel; i++)
        {
            float y = -46 - i * 35;
            var star = UiKit.Rect(host, p, "Star " + i, new Vector2(28, y - 15), new Vector2(30, 30), topLeft, new Vector2(0.5f, 0.5f));
            lines.stars.Add(star.SceneObject.AddComponent(new Image { Sprite = StarArt.Star, Color = GoalLines.NotEarned, RaycastTarget = false, PreserveAspect = true }));
            lines.texts.Add(UiKit.Label(host, p, "Goal " + i, "", 22, new Vector2(48, y), new Vector2(274, 30), Color.White, TextAnchor.MiddleLeft, topLeft, topLeft));
            lines.progress.Add(UiKit.Label(host, p, "Progress " + i, "", 22, new Vector2(-10, y), new Vector2(116, 30), Color.White, TextAnchor.MiddleRight,
                new Vector2(1, 1), new Vector2(1, 1)));
        }
        return panel.SceneObject.AddComponent(lines);
    }

    /// <summary>A row of three small stars, gold for each goal of the level met (a location card's corner, the map shop).</summary>
    public static List<Image> StarRow(GameHost host, Transform parent, string name, Vector2 position, float side, Vector2 anchor, int earned)
    {
        var row = UiKit.Rect(host, parent, name, position, new Vector2(side * 3 + 8, side), anchor, anchor);
        var stars = new List<Image>();
        for (int i = 0; i < Game.Goals.GoalBook.GoalsPerLevel; i++)
        {
            var r = UiKit.Rect(host, row.Transform, "Star " + i, new Vector2((i - 1) * (side + 4), 0), new Vector2(side, side));
            stars.Add(r.SceneObject.AddComponent(new Image
            {
                Sprite = StarArt.Star, Color = i < earned ? GoalLines.Earned : GoalLines.NotEarned, RaycastTarget = false, PreserveAspect = true,
            }));
        }
        return stars;
    }

    /// <summary>The stars of a level on its location card, at the top right of its picture.</summary>
    public static void CardStars(GameHost host, Transform card, string level, IKeyValueStore store)
    {
        var row = Levels.GameScenes.Named(level);
        if (row is null || row.Goals.Count == 0) return;
        StarRow(host, card, "Stars", new Vector2(-14, -14), 28, new Vector2(1, 1), Game.Goals.GoalBook.Stars(store, level, row.Goals.Count));
    }

    /// <summary>The stars of the map on show, over its name in the map shop.</summary>
    public static MapShopStars MapShopStars(GameHost host, Transform parent, Vector2 position, MapShop shop)
    {
        var stars = StarRow(host, parent, "MapStars", position, 30, new Vector2(0.5f, 0.5f), 0);
        var c = stars[0].Transform.Parent!.SceneObject.AddComponent(new MapShopStars { shop = shop });
        c.stars.AddRange(stars);
        return c;
    }

    /// <summary>Column headings of the records page, after the level's.</summary>
    public static readonly string[] RecordColumns = ["BEST MONEY", "FASTEST WIN", "HARDEST HIT", "LONGEST FALL", "PLAYS", "WINS"];

    private static readonly float[] ColumnX = [-260, -75, 110, 295, 445, 545];

    /// <summary>The records page over the main menu: a row per level with goals, the totals, BACK.</summary>
    public static RecordsPage RecordsPage(GameHost host, Transform root)
    {
        var holder = UiKit.Stretched(host, root, "RecordsPage");
        // A veil over the menu that takes the clicks meant for it.
        holder.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0.55f) });
        var panel = UiKit.Rect(host, holder.Transform, "Panel", Vector2.Zero, new Vector2(1240, 640));
        panel.SceneObject.AddComponent(UiKit.PanelFace());
        var t = panel.Transform;
        var page = holder.SceneObject.AddComponent(new RecordsPage { page = holder.SceneObject });
        UiKit.Label(host, t, "Title", "RECORDS", 46, new Vector2(0, 280), new Vector2(600, 60), UiKit.TitleColor);
        UiKit.Label(host, t, "Heading LEVEL", "LEVEL", 22, new Vector2(-500, 226), new Vector2(200, 32), UiKit.TitleColor, TextAnchor.MiddleLeft);
        for (int k = 0; k < RecordColumns.Length; k++)
            UiKit.Label(host, t, "Heading " + RecordColumns[k], RecordColumns[k], 22, new Vector2(ColumnX[k], 226), new Vector2(k < 4 ? 180 : 90, 32), UiKit.TitleColor);
        var levels = Levels.GameScenes.All.Where(r => r.Goals.Count > 0).ToList();
        const float rowStep = 56;
        for (int i = 0; i < levels.Count; i++)
        {
            float y = 172 - i * rowStep;
            var level = levels[i];
            var row = new RecordsPage.Row { level = level.Name };
            UiKit.Label(host, t, "Level " + level.Name, level.Location ?? level.Name.ToUpperInvariant(), 26, new Vector2(-500, y), new Vector2(200, 40), Color.White, TextAnchor.MiddleLeft);
            for (int k = 0; k < 4; k++)
            {
                var kind = (Game.Goals.RecordKind)k;
                var b = UiKit.Button(host, t, "-", new Vector2(ColumnX[k], y), new Vector2(176, 46), () => page.Watch(level.Name, kind), UiKit.AccentColor, 22);
                row.watch[k] = b;
                row.watchText[k] = b.SceneObject.GetComponentInChildren<Text>();
                row.value[k] = UiKit.Label(host, t, $"{level.Name} {kind}", "-", 22, new Vector2(ColumnX[k], y), new Vector2(176, 40));
            }
            row.plays = UiKit.Label(host, t, level.Name + " plays", "0", 22, new Vector2(ColumnX[4], y), new Vector2(90, 40));
            row.wins = UiKit.Label(host, t, level.Name + " wins", "0", 22, new Vector2(ColumnX[5], y), new Vector2(90, 40));
            page.rows.Add(row);
        }
        float ty = 172 - levels.Count * rowStep - 6;
        UiKit.Label(host, t, "Level total", "ALL LEVELS", 26, new Vector2(-500, ty), new Vector2(220, 40), UiKit.TitleColor, TextAnchor.MiddleLeft);
        for (int k = 0; k < 6; k++)
            page.totals[k] = UiKit.Label(host, t, "Total " + RecordColumns[k], "-", 22, new Vector2(ColumnX[k], ty), new Vector2(k < 4 ? 176 : 90, 40), UiKit.TitleColor);
        page.status = UiKit.Label(host, t, "Status", "", 22, new Vector2(-140, -272), new Vector2(900, 34));
        page.hint = "A blue record plays the replay of the play that set it";
        UiKit.Button(host, t, "BACK", new Vector2(470, -268), new Vector2(220, 62), page.Close, UiKit.AccentColor, 30);
        return page;
    }
}
