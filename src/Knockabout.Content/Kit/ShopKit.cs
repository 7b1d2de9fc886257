using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Levels;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>
/// The two shops every level has: their windows (a frame the showroom shows through), their showrooms
/// far off the level on layers of their own with a camera each, and the reveal effect over everything.
/// Weapons come from the catalogue with their templates' looks; maps come from the catalogue with their
/// levels found in the scene table.
/// </summary>
internal static class ShopKit
{
    public static readonly Vector3 WeaponShowroomOrigin = new(3000, 0, 0);
    public static readonly Vector3 MapShowroomOrigin = new(6000, 0, 0);
    private const float WeaponSpacing = 2.5f;

    /// <summary>The longest side a weapon on its stand is scaled to; long thin ones (a knife, a pipe) up to a third more, so they read as big.</summary>
    public const float StandFit = 0.75f;

    /// <summary>The height of a weapon stand's top above the floor.</summary>
    private const float StandTop = 0.9f;

    /// <summary>The radius of a weapon's stand.</summary>
    public const float StandRadius = 0.42f;
    private const float MapSpacing = 4f;
    private static readonly Color ShowroomSky = new(0.1f, 0.12f, 0.22f);

    /// <summary>
    /// Keys begin with "Weapon " or "Map ", so a weapon and a map of the same name keep separate
    /// pictures. Read and written under PictureGate.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Pictures = new(StringComparer.Ordinal);
    private static readonly Lock PictureGate = new();

    // The frame around the showroom: panel 960×620 with the shelf's 900×400 opening at (0, 10).
    private static readonly Vector2 PanelSize = new(960, 620);

    /// <summary>
    /// Builds the full-screen overlay and hands its parts to the WeaponBuyEffect. It starts with a
    /// fully transparent background and with beams and picture of zero size. Creation order
    /// matters, as later children lie over earlier ones: beams, picture, band, caption, button.
    /// </summary>
    public static WeaponBuyEffect BuildReveal(GameHost host, Transform root)
    {
        var bgRect = UiKit.Stretched(host, root, "RevealEffect");
        var bg = bgRect.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        var t = bgRect.Transform;
        var beams = UiKit.Rect(host, t, "Beams", new Vector2(0, 10), Vector2.Zero);
        beams.SceneObject.AddComponent(new Image { Sprite = RevealArt.Beams, RaycastTarget = false });
        var img = UiKit.Rect(host, t, "Picture", new Vector2(0, 10), Vector2.Zero);
        var picture = img.SceneObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var top = new Vector2(0.5f, 1);
        // The caption's own dark band, so the dimmed shop title under it never reads through the words.
        var band = UiKit.Rect(host, t, "CaptionBand", new Vector2(0, -68), new Vector2(1000, 90), top, top);
        band.SceneObject.AddComponent(new Image { Color = new Color(0.03f, 0.03f, 0.06f, 1f), RaycastTarget = false });
        // Hung by its top edge 80 above the top of the overlay and 70 tall, so it starts wholly
        // out of view.
        var caption = UiKit.Label(host, t, "Caption", "NEW WEAPON!", 48, new Vector2(0, 80), new Vector2(900, 70), UiKit.TitleColor, anchor: top, pivot: top);
        // Created before the OK button, which needs its CloseEffect method.
        var effect = bgRect.SceneObject.AddComponent(new WeaponBuyEffect());
        var bottom = new Vector2(0.5f, 0);
        // Starts out of view as well: its bottom edge is 80 below the overlay and it is 72 tall.
        var ok = UiKit.Button(host, t, "OK", new Vector2(0, -80), new Vector2(240, 72), effect.CloseEffect, new Color(0.2f, 0.7f, 0.3f), 36, bottom, bottom);
        var source = bgRect.SceneObject.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0 });
        effect.blackBG = bg;
        effect.beams = beams;
        effect.weaponImg = img;
        // The effect takes the rectangles of the caption and button, while the caption's text is
        // handed over separately below.
        effect.weaponText = caption.SceneObject.GetComponent<UIRect>();
        effect.buttonOk = ok.SceneObject.GetComponent<UIRect>();
        effect.source = source;
        effect.beginSound = SoundClips.Of(RevealArt.BeginSound);
        effect.endSound = SoundClips.Of(RevealArt.EndSound);
        effect.rotateSpeed = 40f;
        effect.picture = picture;
        effect.caption = caption;
        return effect;
    }

    /// <summary>The frame, title, money, name of the item on show and the buttons; returns the opening the showroom shows through.</summary>
    private static UIRect Frame(GameHost host, UIRect panel, GUIManager gui, string title, IShowroom shop, Action select,
        out Text selectText, out Text nameText)
    {
        var t = panel.Transform;
        // The four bands tile the panel around the opening. The top covers heights 210 to 310 and
        // the bottom -310 to -190, leaving the 400 between; the sides cover 450 to 480 either way,
        // leaving 900. Resizing the shelf means changing the bands too.
        Band(host, t, "FrameTop", new Vector2(0, 260), new Vector2(960, 100));
        Band(host, t, "FrameBottom", new Vector2(0, -250), new Vector2(960, 120));
        Band(host, t, "FrameLeft", new Vector2(-465, 10), new Vector2(30, 400));
        Band(host, t, "FrameRight", new Vector2(465, 10), new Vector2(30, 400));
        UiKit.Label(host, t, "Title", title, 50, new Vector2(-120, 262), new Vector2(620, 68), UiKit.TitleColor);
        var money = UiKit.Label(host, t, "Money", "MONEY  0$", 30, new Vector2(300, 262), new Vector2(320, 50), Color.White, TextAnchor.MiddleRight);
        money.SceneObject.AddComponent(new MoneyLabel { text = money });
        var shelf = UiKit.Rect(host, t, "Shelf", new Vector2(0, 10), new Vector2(900, 400));
        // Placed inside the shelf near its lower edge, so the name lies over the showroom picture.
        nameText = UiKit.Label(host, shelf.Transform, "ItemName", "", 36, new Vector2(0, -165), new Vector2(880, 56), Color.White);
        UiKit.Button(host, t, "<", new Vector2(-400, -250), new Vector2(90, 72), shop.PrevItem, UiKit.AccentColor, 40);
        var main = UiKit.Button(host, t, "Select", new Vector2(-140, -250), new Vector2(320, 72), select, UiKit.ButtonColor, 34);
        // The button's label is looked up among its children, so the shop can change the wording;
        // the button must contain a Text.
        selectText = main.SceneObject.GetComponentInChildren<Text>()!;
        UiKit.Button(host, t, "PLAY", new Vector2(170, -250), new Vector2(240, 72), gui.SelectGameGUI, new Color(0.2f, 0.7f, 0.3f), 34);
        UiKit.Button(host, t, ">", new Vector2(400, -250), new Vector2(90, 72), shop.NextItem, UiKit.AccentColor, 40);
        return shelf;
    }

    private static void Band(GameHost host, Transform parent, string name, Vector2 at, Vector2 size) =>
        UiKit.Panel(host, parent, name, at, size);

    /// <summary>
    /// The rig carries the position and its child camera the tilt, so the shop can move the rig
    /// along the row without changing the viewing angle.
    /// </summary>
    private static Camera ShowroomCamera(GameHost host, SceneObject root, Vector3 rigAt, Vector3 look, int layer, UIRect shelf, out SceneObject rig)
    {
        rig = host.Objects.Create("ShowroomRig", root.Transform);
        rig.Transform.Position = rigAt;
        var camObj = host.Objects.Create("ShowroomCamera", rig.Transform);
        camObj.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(look));
        var cam = camObj.AddComponent(new Camera
        {
            FieldOfView = 38f,
            Depth = 10,
            Clear = CameraClear.Color,
            BackgroundColor = ShowroomSky,
            CullingMask = 1 << layer,
            NearClip = 0.05f,
            FarClip = 60f,
        });
        // Off until its window is shown.
        cam.Enabled = false;
        // Ties the camera's picture to the shelf opening in the window.
        root.AddComponent(new UIViewport { Camera = cam, Rect = shelf });
        return cam;
    }

    // The showroom: a floor, the wall behind the row of displays with a lighter panel behind each, a
    // skirting board, and the room closed at both ends a little beyond the first and the last display,
    // so browsing to either end shows a corner of the room, not the sky.
    private static void Room(GameHost host, SceneObject root, Vector3 origin, int count, float spacing, Color floor, Color wall)
    {
        float first = -EndGap, last = (count - 1) * spacing + EndGap;
        float length = last - first, middle = (first + last) * 0.5f;
        var f = host.Objects.Create("Floor", root.Transform);
        f.Transform.Position = origin + new Vector3(0, -0.05f, middle);
        f.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(8, 0.1f, length), name: "ShowroomFloor"), Material = Materials.New("ShowroomFloor", floor) });
        var wallMat = Materials.Unlit("ShowroomWall", wall);
        Piece(host, root, "BackWall", origin + new Vector3(-2.6f, 2.5f, middle), new Vector3(0.2f, 5, length), wallMat);
        var endMat = Materials.Unlit("ShowroomEndWall", Shade(wall, 0.78f));
        Piece(host, root, "EndWallFirst", origin + new Vector3(0.7f, 2.5f, first), new Vector3(6.8f, 5, 0.2f), endMat);
        Piece(host, root, "EndWallLast", origin + new Vector3(0.7f, 2.5f, last), new Vector3(6.8f, 5, 0.2f), endMat);
        var skirting = Materials.New("ShowroomSkirting", Shade(wall, 0.45f));
        Piece(host, root, "SkirtingBack", origin + new Vector3(-2.47f, 0.09f, middle), new Vector3(0.06f, 0.18f, length), skirting);
        Piece(host, root, "SkirtingFirst", origin + new Vector3(0.7f, 0.09f, first + 0.13f), new Vector3(6.8f, 0.18f, 0.06f), skirting);
        Piece(host, root, "SkirtingLast", origin + new Vector3(0.7f, 0.09f, last - 0.13f), new Vector3(6.8f, 0.18f, 0.06f), skirting);
        var panelMat = Materials.Unlit("ShowroomPanel", Shade(wall, 1.22f));
        var panelMesh = Meshes.Box(new Vector3(0.03f, 2.4f, spacing * 0.62f), name: "ShowroomPanel");
        for (int i = 0; i < count; i++)
        {
            var p = host.Objects.Create("WallPanel", root.Transform);
            p.Transform.Position = origin + new Vector3(-2.49f, 1.9f, i * spacing);
            p.AddComponent(new MeshRenderer { Mesh = panelMesh, Material = panelMat });
        }
    }

    /// <summary>How far beyond the first and the last display the room's end walls stand.</summary>
    public const float EndGap = 2.4f;

    private static void Piece(GameHost host, SceneObject root, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = host.Objects.Create(name, root.Transform);
        o.Transform.Position = at;
        o.AddComponent(new MeshRenderer { Mesh = Meshes.Box(size, name: "Showroom" + name), Material = material });
    }

    private static Color Shade(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    /// <summary>The shop, its window and showroom; its reveal effect (built last, to lie over every window) is set afterwards.</summary>
    public static (GameWindow Window, WeaponShop Shop, UIRect Shelf, ShopKeys Keys) BuildWeaponShop(GameHost host, Transform uiRoot, GUIManager gui, float anim,
        GameWindow? kind)
    {
        var shop = new WeaponShop { rotateSpeed = 50f, speed = 4f };
        var plan = new ShowroomPlan("WEAPON SHOP", "WeaponShowroom", "WeaponShop", WeaponShowroomOrigin, WeaponSpacing,
            new Color(0.42f, 0.36f, 0.32f), new Color(0.52f, 0.3f, 0.26f),
            "Stand ", Meshes.Cylinder(StandRadius, StandTop, 28, name: "WeaponStand"), Materials.New("WeaponStand", new Color(0.2f, 0.21f, 0.25f)), StandTop / 2, 1.3f,
            "Weapon ", "NEW WEAPON: ", new Vector2(2.2f, 1.62f), new Vector3(-1, -0.15f, 0), ShowroomCulling.WeaponShowroomLayer);
        var (window, shelf, keys) = BuildShowroom(host, uiRoot, gui, anim, kind ?? new WeaponShopMenu(), shop, plan,
            Catalogue.Shared.itemsList.OrderBy(i => i.itemID).ToList(),
            model: static (host, item, display) =>
            {
                if (!WeaponTemplates.ByName.TryGetValue(item.itemName, out var template)) return null;
                var model = host.Objects.SpawnModel(template, display.Transform.Position, MathUtil.Euler(0, 0, 18), display.Transform);
                Fit(model, StandFit);
                // Tilted, a tall one would dip into its stand: lift it clear of the top.
                float lowest = Lowest(model), clear = StandTop + 0.03f;
                if (lowest < clear) model.Transform.Position += new Vector3(0, clear - lowest, 0);
                return model;
            },
            stock: (_, display) => shop.weaponList.Add(display));
        return (window, shop, shelf, keys);
    }

    /// <summary>The shop, its window and showroom; its reveal effect (built last, to lie over every window) is set afterwards.</summary>
    public static (GameWindow Window, MapShop Shop, UIRect Shelf, ShopKeys Keys) BuildMapShop(GameHost host, Transform uiRoot, GUIManager gui, float anim,
        GameWindow? kind)
    {
        var shop = new MapShop { rotateSpeed = 20f, speed = 4f };
        var plan = new ShowroomPlan("MAP SHOP", "MapShowroom", "MapShop", MapShowroomOrigin, MapSpacing,
            new Color(0.3f, 0.33f, 0.38f), new Color(0.22f, 0.3f, 0.48f),
            "Table ", Meshes.Cylinder(1.15f, 0.8f, 32, name: "MapTable"), Materials.New("MapTable", new Color(0.36f, 0.26f, 0.18f)), 0.4f, 0.8f,
            "Map ", "NEW MAP: ", new Vector2(4.2f, 2.6f), new Vector3(-1, -0.42f, 0), ShowroomCulling.MapShowroomLayer);
        var (window, shelf, keys) = BuildShowroom(host, uiRoot, gui, anim, kind ?? new MapShopMenu(), shop, plan, Catalogue.Shared.mapsList,
            model: static (host, map, display) => MapModels.Instantiate(host, map.itemName, display.Transform),
            stock: (map, display) =>
            {
                shop.mapList.Add(display);
                shop.levelForLoadID.Add(LevelOf(host, map));
            });
        // Over the map's name: the stars of its level's goals.
        if (shop.nameText is { } name) GoalsKit.MapShopStars(host, name.Transform, new Vector2(0, 40), shop);
        return (window, shop, shelf, keys);
    }

    /// <summary>What makes one shop's showroom its own; the rest of the build is the same for every shop.</summary>
    private sealed record ShowroomPlan(
        string Title, string RoomName, string ShopName, Vector3 Origin, float Spacing, Color Floor, Color Wall,
        string StandName, Mesh StandMesh, Material StandMaterial, float StandHeight, float DisplayHeight,
        string PictureKey, string Caption, Vector2 CameraOffset, Vector3 CameraLook, int Layer);

    // The window and its frame, the showroom with a stand and a display per item (a model on it and its
    // reveal picture), the camera, the culling and the keys. The shop's own list takes each display.
    private static (GameWindow Window, UIRect Shelf, ShopKeys Keys) BuildShowroom<TShop>(GameHost host, Transform uiRoot, GUIManager gui,
        float anim, GameWindow window, TShop shop, ShowroomPlan plan, IReadOnlyList<Item> items,
        Func<GameHost, Item, SceneObject, SceneObject?> model, Action<Item, ItemID> stock) where TShop : ShowroomShop
    {
        var panel = WindowPanel(host, uiRoot, plan.Title, anim, window);
        var shelf = Frame(host, panel, gui, plan.Title, shop, shop.SelectItem, out var selectText, out var nameText);
        shop.selectText = selectText;
        shop.nameText = nameText;

        var root = host.Objects.Create(plan.RoomName);
        var o = plan.Origin;
        Room(host, root, o, items.Count, plan.Spacing, plan.Floor, plan.Wall);
        ItemID? first = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float z = o.Z + i * plan.Spacing;
            var stand = host.Objects.Create(plan.StandName + item.itemName, root.Transform);
            stand.Transform.Position = new Vector3(o.X, plan.StandHeight, z);
            stand.AddComponent(new MeshRenderer { Mesh = plan.StandMesh, Material = plan.StandMaterial });
            var display = host.Objects.Create("Display " + item.itemName, root.Transform);
            display.Transform.Position = new Vector3(o.X, plan.DisplayHeight, z);
            var id = display.AddComponent(new ItemID { itemID = item.itemID });
            if (model(host, item, display) is { } shown)
                display.AddComponent(new ShowcasePicture { picture = PictureOf(plan.PictureKey + item.itemName, shown), caption = plan.Caption + item.itemName.ToUpperInvariant() });
            stock(item, id);
            first ??= id;
        }
        if (first is null) throw new InvalidOperationException($"{plan.ShopName}: the catalogue has nothing to show");
        shop.currentObject = first.SceneObject;
        shop.currentItemID = first.itemID;
        shop.currentID = 0;
        shop.cam = ShowroomCamera(host, root, new Vector3(o.X + plan.CameraOffset.X, plan.CameraOffset.Y, first.SceneObject.Transform.Position.Z),
            plan.CameraLook, plan.Layer, shelf, out var rig);
        shop.camera = rig;
        var shopObj = host.Objects.Create(plan.ShopName);
        shopObj.AddComponent(shop);
        shopObj.AddComponent(new ShowroomCulling { layer = plan.Layer, own = shop.cam });
        if (window is ShowroomWindow<TShop> menu)
        {
            menu.shop = shop;
            shop.showroom = root;
            root.SetActive(false);
        }
        else shop.cam.Enabled = true;
        var keys = panel.SceneObject.AddComponent(new ShopKeys { window = window, shop = shop });
        root.SetLayerRecursively(plan.Layer);
        return (window, shelf, keys);
    }

    /// <summary>The scene of a catalogue map, or -1 while this build has no level for it (shown, but not sold or loaded).</summary>
    private static int LevelOf(GameHost host, Item map)
    {
        int level;
        // There are two ways to have no level: the lookup has no entry for the map, which throws
        // and is caught here, or it gives a number the host has no scene for, which the last line
        // checks. Other exceptions pass through.
        try
        {
            level = GameScenes.LevelOf(map);
        }
        catch (KeyNotFoundException)
        {
            return -1;
        }
        return host.Scenes.TryGet(level, out _) ? level : -1;
    }

    private static UIRect WindowPanel(GameHost host, Transform root, string name, float anim, GameWindow window)
    {
        // The panel starts at the window's hidden offset. The window gets its speed and panel
        // before being attached, so it never exists on the object without them.
        var panel = UiKit.Rect(host, root, name, new Vector2(0, GameWindow.HiddenOffset), PanelSize);
        window.animSpeed = anim;
        window.tran = panel;
        panel.SceneObject.AddComponent(window);
        return panel;
    }

    // Scales and centres a model under its parent so its longest side is about this long: what it shows
    // counts, not what it hides (a pistol's muzzle flash waits switched off), and a long thin thing is
    // let grow by up to a third, or it would look a sliver beside a toilet.
    private static void Fit(SceneObject model, float size)
    {
        var (centre, extent) = Extent(model);
        if (extent.X <= 0) return;
        float longest = extent.X, second = extent.Y;
        float k = size * Math.Clamp(MathF.Sqrt(longest / MathF.Max(1e-4f, second)), 1f, 4f / 3f) / longest;
        model.Transform.LocalScale *= k;
        model.Transform.LocalPosition -= Vector3.Transform(centre * k, model.Transform.LocalRotation);
    }

    // The centre of what shows of the model, in its own frame, and its two longest sides.
    private static (Vector3 Centre, Vector2 Sides) Extent(SceneObject model)
    {
        var toModel = Matrix4x4.Invert(model.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !Shows(r.SceneObject, model)) continue;
            var m = r.Transform.LocalToWorld * toModel;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (Vector3.Zero, Vector2.Zero);
        var size = max - min;
        Span<float> sides = [size.X, size.Y, size.Z];
        sides.Sort();
        return ((min + max) * 0.5f, new Vector2(sides[2], sides[1]));
    }

    // The lowest point of what shows of the model, in the world.
    private static float Lowest(SceneObject model)
    {
        float lowest = float.MaxValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !Shows(r.SceneObject, model)) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Vertices) lowest = MathF.Min(lowest, Vector3.Transform(v, m).Y);
        }
        return lowest;
    }

    // Switched on from the model down to this object (the showroom itself may still be off).
    private static bool Shows(SceneObject o, SceneObject model)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf) return false;
            if (t.SceneObject == model) return true;
        }
        return true;
    }

    // Drawn from the model once per run and kept: every level shows the same pictures.
    private static Texture2D PictureOf(string key, SceneObject model)
    {
        // The lock is held while drawing, so two callers with the same key can't both draw it; the
        // second waits and gets the stored picture. On a hit the model passed in isn't used.
        lock (PictureGate)
        {
            if (!Pictures.TryGetValue(key, out var t)) Pictures[key] = t = ModelPicture.Draw(model, key);
            return t;
        }
    }
}
