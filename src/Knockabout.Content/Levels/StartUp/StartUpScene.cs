using System.Numerics;
using Knockabout.Content.Data;
using Knockabout.Content.Kit;
using Knockabout.Content.Levels.WorkingWithPhysics;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Cameras;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;

namespace Knockabout.Content.Levels.StartUp;

/// <summary>
/// Scene 0, where every run begins: the logo fades in and out, a warning follows, then the player
/// picks a location, which loads behind the loading label. Only locations whose scenes are registered
/// are offered.
/// </summary>
public static class StartUpScene
{
    public const int SceneNumber = 0;

    /// <summary>The start-up scene's row of the scene table: its number, name and build; it has no card and no map.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, "StartUp", Build);

    /// <summary>
    /// The locations on offer, from the scene table: its rows that carry a location label, in the order the
    /// map shop sells their maps (the catalogue's), then those with no map to buy.
    /// </summary>
    public static IEnumerable<(string Label, int Scene, string Name)> Locations =>
        GameScenes.All.Where(r => r.Location is not null).OrderBy(r => ShopOrder(r.Name)).Select(r => (r.Location!, r.Number, r.Name));

    private static int ShopOrder(string level)
    {
        int i = Catalogue.Shared.mapsList.FindIndex(m => m.itemName == level);
        return i < 0 ? int.MaxValue : i;
    }

    /// <summary>Cards per row of the choice of location.</summary>
    public const int CardsPerRow = 4;

    public static readonly Vector2 CardSize = new(250, 200);

    // One card per level (its picture and its name), four to a row, each row centred; the panel grows
    // with the rows, so more levels need no change here.
    private static Image BuildLocationChoice(GameHost host, Transform root, List<(string Label, int Scene, string Name)> locations, MainLevelLoad load,
        ItemsDataBase catalogue, SceneObject? labDoor)
    {
        const float gap = 16, titleHeight = 90, pad = 28;
        int rows = Math.Max(1, (locations.Count + CardsPerRow - 1) / CardsPerRow);
        int columns = Math.Clamp(locations.Count, 1, CardsPerRow);
        var size = new Vector2(MathF.Max(560, columns * (CardSize.X + gap) - gap + 2 * pad), titleHeight + rows * (CardSize.Y + gap) - gap + 2 * pad);
        var select = UiKit.Panel(host, root, "SelectLocation", Vector2.Zero, size);
        var s = select.Transform;
        UiKit.Label(host, s, "Title", "CHOOSE LOCATION", 50, new Vector2(0, size.Y / 2 - pad - 34), new Vector2(size.X - 40, 68), UiKit.TitleColor);
        // Where to get a locked map, under the cards (empty until a locked one is chosen).
        var hint = UiKit.Label(host, s, "LockHint", "", 26, new Vector2(0, -size.Y / 2 - 26), new Vector2(size.X, 40), UiKit.TitleColor);
        float top = size.Y / 2 - pad - titleHeight;
        for (int i = 0; i < locations.Count; i++)
        {
            var (label, scene, name) = locations[i];
            int row = i / CardsPerRow, col = i % CardsPerRow;
            int inRow = Math.Min(CardsPerRow, locations.Count - row * CardsPerRow);
            float x = (col - (inRow - 1) / 2f) * (CardSize.X + gap);
            float y = top - row * (CardSize.Y + gap) - CardSize.Y / 2;
            var card = new LocationCard { scene = scene, load = load, hint = hint, map = catalogue.mapsList.FirstOrDefault(m => m.itemName == name), door = scene == GameScenes.WorkingWithPhysics ? labDoor : null };
            var button = UiKit.Card(host, s, label, GameScenes.Named(name)!.Picture, new Vector2(x, y), CardSize, card.Choose, fontSize: 30);
            if (card.map is { } map) card.lockCover = BuildLock(host, button.SceneObject.Transform, LocationCard.PriceLabel(map)).SceneObject;
            button.SceneObject.AddComponent(card);
            GoalsKit.CardStars(host, button.SceneObject.Transform, name, host.Store);
        }
        return select;
    }

    // Over a locked card's picture: a dark veil, a padlock and the map's price as the map shop shows it.
    private static UIRect BuildLock(GameHost host, Transform card, string price)
    {
        const float pad = 10;
        var cover = UiKit.Rect(host, card, "Lock", new Vector2(0, -pad), new Vector2(CardSize.X - 2 * pad, CardSize.Y - 46 - 2 * pad - 4),
            new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        cover.SceneObject.AddComponent(new Image { Color = new Color(0.02f, 0.02f, 0.05f, 0.72f), RaycastTarget = false });
        var c = cover.Transform;
        // The padlock: a shackle (a ring with its lower half under the body) over a body.
        var shackle = UiKit.Rect(host, c, "Shackle", new Vector2(0, 30), new Vector2(34, 38));
        shackle.SceneObject.AddComponent(new Image { Color = new Color(0.8f, 0.8f, 0.85f), Sprite = UiArt.Button, RaycastTarget = false });
        var hole = UiKit.Rect(host, shackle.Transform, "Hole", new Vector2(0, -4), new Vector2(18, 26));
        hole.SceneObject.AddComponent(new Image { Color = new Color(0.1f, 0.1f, 0.14f), Sprite = UiArt.Button, RaycastTarget = false });
        var body = UiKit.Rect(host, c, "Body", new Vector2(0, 4), new Vector2(52, 38));
        body.SceneObject.AddComponent(new Image { Color = UiKit.TitleColor, Sprite = UiArt.Button, RaycastTarget = false });
        var label = UiKit.Label(host, c, "Price", price, 30, new Vector2(0, -36), new Vector2(CardSize.X - 30, 40), Color.White);
        label.RaycastTarget = false;
        return cover;
    }

    // The physics lab's doorway: its picture over the whole screen and a tap anywhere goes in. The tap is
    // the lab view's own camera fade (SimpleCameraFade), switched on with the doorway.
    private static SceneObject BuildLabDoor(GameHost host, Transform root)
    {
        var rect = UiKit.Stretched(host, root, "LabDoor");
        rect.SceneObject.AddComponent(new Image { Sprite = WorkingWithPhysicsLevel.Definition.Picture, RaycastTarget = false });
        var shade = UiKit.Rect(host, rect.Transform, "Shade", new Vector2(0, 70), new Vector2(900, 90), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        shade.SceneObject.AddComponent(new Image { Color = new Color(0, 0, 0, 0.6f), Sprite = UiArt.Panel, RaycastTarget = false });
        UiKit.Label(host, shade.Transform, "Caption", "TAP TO ENTER THE PHYSICS LAB", 40, Vector2.Zero, new Vector2(880, 80), UiKit.TitleColor);
        rect.SceneObject.AddComponent<SimpleCameraFade>();
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    private static Texture2D? _logo;

    // The start-up logo, drawn once per run on a worker thread.
    private static readonly Lazy<Task<Texture2D>> LogoPicture = new(() => Task.Run(() => _logo = LogoArt.Make("KNOCKABOUT", 8, burst: true)));

    /// <summary>Puts a picture made elsewhere on its image the first frame it is ready.</summary>
    private sealed class LatePicture : Component
    {
        public Image? image;
        public Task<Texture2D>? picture;

        protected override void OnFrame()
        {
            if (picture is not { IsCompleted: true } done) return;
            picture = null;
            if (done.IsCompletedSuccessfully) { if (image is not null) image.Sprite = done.Result; }
            else Host.Log.Error($"Logo: could not be drawn ({done.Exception?.GetBaseException().Message})");
        }
    }
    private static Texture2D? _backdrop;

    // Night blue that lightens toward the middle, where the logo and the windows stand.
    private static Texture2D Backdrop()
    {
        const int size = 64;
        var c = new PixelCanvas(size, size, Color.Clear);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.45f;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 1.7f, 0, 1);
                c.Set(x, y, new Color(0.13f + (0.03f - 0.13f) * t, 0.17f + (0.04f - 0.17f) * t, 0.36f + (0.1f - 0.36f) * t));
            }
        return c.ToTexture("StartUp Backdrop", repeat: false);
    }

    public static void Build(GameHost host)
    {
        var canvas = UiKit.MakeCanvas(host, "StartUp");
        var root = canvas.SceneObject.Transform;
        var back = UiKit.Stretched(host, root, "Background");
        _backdrop ??= Backdrop();
        back.SceneObject.AddComponent(new Image { Color = Color.White, Sprite = _backdrop });

        var logoRect = UiKit.Rect(host, root, "Logo", new Vector2(0, 20), new Vector2(900, 460));
        var logo = logoRect.SceneObject.AddComponent(new Image { Sprite = _logo, PreserveAspect = true, RaycastTarget = false, Color = Color.White.WithAlpha(0) });
        // Drawn beside the first frames rather than before them: it fades in from nothing over two seconds anyway.
        if (_logo is null) logoRect.SceneObject.AddComponent(new LatePicture { image = logo, picture = LogoPicture.Value });

        var load = new MainLevelLoad { kkLogo = logo };

        var warning = UiKit.Panel(host, root, "WarningWindow", Vector2.Zero, new Vector2(820, 440));
        var w = warning.Transform;
        UiKit.Label(host, w, "Title", "WARNING", 54, new Vector2(0, 150), new Vector2(760, 72), UiKit.TitleColor);
        UiKit.Label(host, w, "Line 0", "This game shows cartoon violence", 30, new Vector2(0, 62), new Vector2(760, 44));
        UiKit.Label(host, w, "Line 1", "against a made-up boss.", 30, new Vector2(0, 16), new Vector2(760, 44));
        UiKit.Label(host, w, "Line 2", "Don't try any of it at home!", 30, new Vector2(0, -30), new Vector2(760, 44));
        UiKit.Button(host, w, "OK", new Vector2(0, -140), new Vector2(240, 72), load.StartPlay, new Color(0.2f, 0.7f, 0.3f), 36);
        warning.SceneObject.SetActive(false);

        // The run's inventory, as a level makes it: the cards offer the maps it holds. Nothing is written
        // here; the free map (the city) is open without being stored, as the level's starter items store it.
        var catalogue = Catalogue.Load();
        host.Objects.Create("Inventory").AddComponent<Inventory>().itemsBD = catalogue;

        var locations = Locations.Where(l => host.Scenes.TryGet(l.Scene, out _)).ToList();
        var labDoor = locations.Any(l => l.Scene == GameScenes.WorkingWithPhysics) ? BuildLabDoor(host, root) : null;
        var select = BuildLocationChoice(host, root, locations, load, Inventory.instance?.itemsBD ?? catalogue, labDoor);
        select.SceneObject.SetActive(false);

        // The chosen level's picture covers the screen while it loads, under the loading label.
        var coverRect = UiKit.Stretched(host, root, "LoadingPicture");
        var cover = coverRect.SceneObject.AddComponent(new Image { Color = Color.White.WithAlpha(0), RaycastTarget = false });
        coverRect.SceneObject.SetActive(false);
        foreach (var (_, scene, name) in locations) load.levelPictures[scene] = GameScenes.Named(name)!.Picture;
        load.loadingPicture = cover;

        var loading = UiKit.Label(host, root, "Loading", "LOADING...", 44, new Vector2(0, 60), new Vector2(520, 64), UiKit.TitleColor,
            anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        loading.Alpha = 0;

        // The title's own tune, in the run's music group, so the player's music level holds here too.
        host.Objects.Create("StartUp Music").AddComponent(new AudioSource
        {
            Clip = SoundClips.Of(Sounds.StartUpMusic),
            Loop = true,
            SpatialBlend = 0,
            Volume = LevelKit.MenuMusicVolume,
            OutputGroup = LevelKit.MusicGroupFor(host),
        });

        load.loading = loading;
        load.warningWin = warning.SceneObject;
        load.selectLoc = select.SceneObject;
        host.Objects.Create("MainLevelLoad").AddComponent(load);
    }
}
