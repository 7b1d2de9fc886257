/*
 * Builds a complete shop level without a screen, so that tests can buy, browse and watch videos
 * through the real shop classes. The constructor prepares the input, store, advertising service,
 * catalogue and mixer, then starts scene 1, whose loading calls Build to create the objects and
 * fill the remaining properties. It returns once the first window has settled, and tests then pick
 * a display with ShowWeapon or ShowMap, act on the shop and let time pass with Seconds. Money and
 * the chosen weapon and level live in the static BossGame, not in the fixture.
 */
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.UI;

/// <summary>
/// A level with both shops over the small test catalogue: the window manager and its seven windows (the
/// shops' own at ids 0 and 4), the inventory, the weapon manager, the rewarded-video front end on a
/// scripted service, the level manager, the sound manager and the reveal effect; each shop with its name label and showroom,
/// each weapon display with its reveal caption.
/// </summary>
internal sealed class ShopFixture
{
    /// <summary>
    /// levels runs parallel to mapIds by position and may be shorter, which leaves the last maps
    /// without a level; -1 marks a level that the build lacks. mapIds needs at least one entry,
    /// because Build selects the first.
    /// </summary>
    public ShopFixture(int money = 0, int[]? mapIds = null, int[]? levels = null)
    {
        Input = new ScriptedInput();
        Store = new MemoryStore();
        Host = new GameHost(new HostOptions { Input = Input, Store = Store });
        // Registered before Start, since Build creates the GameAdsManager while the scene loads.
        Host.Services.Set<IAdsService>(Ads);
        Catalogue = TestCatalogue.Make();
        Mixer = new AudioMixer("Main", Host.Log);
        var outdoor = Mixer.AddGroup("Outdoor", SoundManager.OutdoorParameter);
        var music = Mixer.AddGroup("Music", SoundManager.MusicParameter);
        // The lambda only runs when the scene loads, so the catalogue and mixer that Build reads
        // must be assigned before Start.
        Host.Scenes.Register(1, "Shops", h => Build(h, outdoor, music, mapIds ?? [1, 2, 3, 4], levels ?? [1, 2, 3, 4]));
        Host.Start(1);
        // Set after Start, so the requested sum replaces whatever loading the level left in the
        // static field.
        BossGame.moneyCount = money;
        // The level opens on its main menu; let that switch end.
        Assert.True(Host.RunUntil(() => !Gui.bProcces, 300), "the first window never settled");
    }

    private void Build(GameHost h, AudioMixerGroup outdoor, AudioMixerGroup music, int[] mapIds, int[] levels)
    {
        h.Objects.Create("Sound").AddComponent(new SoundManager { mixer = Mixer, outdoor = outdoor, music = music });
        h.Objects.Create("Inventory").AddComponent(new Inventory { itemsBD = Catalogue });
        AdsManager = h.Objects.Create("Ads").AddComponent(new GameAdsManager());
        Gui = h.Objects.Create("GUI").AddComponent(new GUIManager { fadeSpeed = 0f });
        h.Objects.Create("Level").AddComponent(new LevelManager { currentLevel = 1 });
        var weaponManager = h.Objects.Create("Weapons").AddComponent(new WeaponManager());
        // One template that does nothing for each catalogue item, so that each catalogue position
        // has an entry in the weapon manager.
        for (int i = 0; i < Catalogue.itemsList.Count; i++) weaponManager.weapon.Add(new Template("W" + i, _ => { }));
        Manager = weaponManager;

        Effect = h.Objects.Create("Reveal").AddComponent(new WeaponBuyEffect());
        var bg = h.Objects.Create("BlackBG");
        bg.AddComponent<UIRect>();
        Effect.blackBG = bg.AddComponent(new Image());
        Effect.beams = h.Objects.Create("Beams").AddComponent(new UIRect { SizeDelta = default });
        Effect.weaponImg = h.Objects.Create("Img").AddComponent(new UIRect { SizeDelta = default });
        Effect.weaponText = h.Objects.Create("Text").AddComponent(new UIRect { AnchoredPosition = new(0, 80) });
        Effect.buttonOk = h.Objects.Create("Ok").AddComponent(new UIRect { AnchoredPosition = new(0, -80) });
        Effect.caption = h.Objects.Create("Caption").AddComponent(new Text());

        WeaponShop = new WeaponShop { buyingEffect = Effect, manager = weaponManager };
        WeaponShop.selectText = h.Objects.Create("SelectLabel").AddComponent(new Text());
        // Starts disabled, so a test can tell that opening the shop window is what switches it on.
        WeaponShop.cam = h.Objects.Create("WeaponCam").AddComponent(new Camera { Enabled = false });
        WeaponShop.nameText = h.Objects.Create("WeaponName").AddComponent(new Text());
        WeaponShop.showroom = h.Objects.Create("WeaponShowroom");
        // Displays follow catalogue order. A shop browses by position in this list and reads the
        // item's id from the ItemID, so the two can differ when a test changes either.
        foreach (var item in Catalogue.itemsList)
        {
            var display = h.Objects.Create("Display " + item.itemName);
            display.AddComponent(new ShowcasePicture { caption = "Caption " + item.itemName });
            WeaponShop.weaponList.Add(display.AddComponent(new ItemID { itemID = item.itemID }));
        }
        WeaponShop.currentObject = WeaponShop.weaponList[0].SceneObject;
        h.Objects.Create("WeaponShop").AddComponent(WeaponShop);

        MapShop = new MapShop { buyingEffect = Effect };
        MapShop.selectText = h.Objects.Create("MapLabel").AddComponent(new Text());
        MapShop.nameText = h.Objects.Create("MapName").AddComponent(new Text());
        MapShop.showroom = h.Objects.Create("MapShowroom");
        foreach (var id in mapIds)
            MapShop.mapList.Add(h.Objects.Create("Map " + id).AddComponent(new ItemID { itemID = id }));
        // Matched to mapList by index, not by map id: with ids 4, 1, 3 and levels 11, 12, 13, map
        // 3 belongs to level 13.
        MapShop.levelForLoadID.AddRange(levels);
        MapShop.currentItemID = mapIds[0];
        MapShop.currentObject = MapShop.mapList[0].SceneObject;
        h.Objects.Create("MapShop").AddComponent(MapShop);

        // A window's id is its index in windowMenus, so the windows must be added in id order.
        for (int i = 0; i < 7; i++)
        {
            var o = h.Objects.Create("Window " + i);
            var rect = o.AddComponent(new UIRect { AnchoredPosition = new(0, GameWindow.HiddenOffset) });
            GameWindow w = i switch
            {
                GUIManager.WeaponShopId => new WeaponShopMenu { shop = WeaponShop },
                GUIManager.MapShopId => new MapShopMenu { shop = MapShop },
                _ => new GameWindow(),
            };
            w.animSpeed = 0.5f;
            w.tran = rect;
            Gui.windowMenus.Add(o.AddComponent(w));
        }
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }
    public MemoryStore Store { get; }
    public ScriptedAdsService Ads { get; } = new();
    public GameAdsManager? AdsManager { get; private set; }
    public ItemsDataBase Catalogue { get; }
    public AudioMixer Mixer { get; }
    /// <summary>
    /// Like the other properties with a private setter, filled by Build during Host.Start, hence
    /// set by the time the constructor returns.
    /// </summary>
    public GUIManager Gui { get; private set; } = null!;
    public WeaponManager Manager { get; private set; } = null!;
    public WeaponBuyEffect Effect { get; private set; } = null!;
    public WeaponShop WeaponShop { get; private set; } = null!;
    public MapShop MapShop { get; private set; } = null!;


    /// <summary>
    /// Looked up through the static instance on each access, so it follows the current inventory
    /// and not necessarily the one this fixture built.
    /// </summary>
    public Inventory Inventory => Inventory.instance!;

    /// <summary>
    /// NaN for an unknown parameter makes a comparison with an expected level fail, where 0 could
    /// pass for a real reading.
    /// </summary>
    public float Level(string parameter) => Mixer.GetFloat(parameter, out var v) ? v : float.NaN;

    /// <summary>
    /// Counts log lines by their exact text, spelling included; if the game's message changes, this
    /// reads 0.
    /// </summary>
    public int Saves => Host.MemoryLog!.Lines.Count(l => l.Text == "Invetory was saved");

    /// <summary>
    /// Takes 60 frames to the second and rounds up, so 1.5 s is 90 frames and a fraction of a frame
    /// still runs a whole one.
    /// </summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// Jumps straight to a list position, which must exist, and has SetItem refresh the shop for
    /// it; setting currentID alone would leave the label and current item as they were.
    /// </summary>
    public void ShowWeapon(int position)
    {
        WeaponShop.currentID = position;
        WeaponShop.SetItem();
    }

    /// <summary>
    /// Takes a position, not a map id: with the default maps, position 1 shows map 2.
    /// </summary>
    public void ShowMap(int position)
    {
        MapShop.currentID = position;
        MapShop.SetItem();
    }
}
