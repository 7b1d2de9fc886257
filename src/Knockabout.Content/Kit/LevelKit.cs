using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Content.Procedural;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Services;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Replay;
using Knockabout.Game.Levels;
using Knockabout.Game.UI;
using Knockabout.Game.Weapons;

namespace Knockabout.Content.Kit;

/// <summary>
/// The managers and windows every level has, built the same way for each: the window manager, the
/// level manager, the sound manager and its mixer, the hub, the rewarded-video front end, the boss's
/// speech bubble, and the seven windows (laid out for 1280×720, scaled to the screen), all starting
/// hidden, with their buttons bound. Call it inside the level's scene build; wire the boss to the
/// handles it returns.
/// </summary>
public static class LevelKit
{
    private static readonly ConditionalWeakTable<GameHost, MixerSet> Mixers = new();
    private static readonly Dictionary<string, Texture2D> LineArt = new(StringComparer.Ordinal);
    private static readonly object LineArtGate = new();
    private static Texture2D? _logo;
    private static Texture2D? _badge;
    private static Texture2D? _menuShade;
    private static Texture2D? _aimRing, _aimDot;

    // A ring (or, with inner 0, a disc) in white with a dark rim, soft at its edges: the aiming mark.
    private static Texture2D RingArt(string name, int size, float inner)
    {
        var t = new Texture2D(name, size, size) { Repeat = false };
        float c = (size - 1) / 2f, outer = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / outer;
                float a = Math.Clamp((1f - d) * outer, 0, 1) * Math.Clamp((d - inner) * outer, 0, 1);
                // The outer and inner rims dark, so the mark reads on light ground and on dark.
                bool rim = d > 0.86f || (inner > 0 && d < inner + 0.14f);
                byte v = rim ? (byte)30 : (byte)255;
                t.SetPixel(x, y, v, v, v, (byte)(a * 255));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>Where across the screen the main menu's buttons stand (a share of its width): right of the boss and his bubble.</summary>
    public const float MenuColumn = 0.86f;

    /// <summary>His speech bubble's place from his head: above his shoulder, its tail at his ear, clear of the menu's buttons.</summary>
    public static readonly Vector3 DialogueOffset = new(0.35f, 0.48f, 0);

    /// <summary>Where the "HIT THE BOSS!" badge stands when shown (from the screen's centre), left of the boss and pointing at him.</summary>
    public static readonly Vector2 MenuBadgeAt = new(-300, 30);

    private static Texture2D MenuShade()
    {
        // Dark behind the buttons, clearing well before the middle where the boss stands.
        const int w = 256, h = 4;
        var t = new Texture2D("Menu shade", w, h) { Repeat = false };
        for (int x = 0; x < w; x++)
        {
            float d = MathF.Abs((x + 0.5f) / w - MenuColumn);
            float a = d < 0.14f ? 1f : d > 0.27f ? 0f : 1f - (d - 0.14f) / 0.13f;
            for (int y = 0; y < h; y++) t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255));
        }
        t.MarkChanged();
        return t;
    }

    private sealed record MixerSet(AudioMixer Mixer, AudioMixerGroup Outdoor, AudioMixerGroup Music);

    /// <summary>
    /// The run's mixer, with the groups "Outdoor" and "Music" and their exposed volumes "OutdoorV" and
    /// "MusicV". One per run: its levels carry over from one level to the next.
    /// </summary>
    public static AudioMixer MixerFor(GameHost host) => GetMixer(host).Mixer;

    /// <summary>The run's music group (the start-up scene's tune plays in it as the menus' does).</summary>
    public static AudioMixerGroup MusicGroupFor(GameHost host) => GetMixer(host).Music;

    private static MixerSet GetMixer(GameHost host) => Mixers.GetValue(host, static h =>
    {
        var m = new AudioMixer("Main", h.Log);
        var outdoor = m.AddGroup("Outdoor", SoundManager.OutdoorParameter);
        var music = m.AddGroup("Music", SoundManager.MusicParameter);
        return new MixerSet(m, outdoor, music);
    });

    /// <summary>The picture of one speech line (made once, shared).</summary>
    public static Texture2D LinePicture(string line)
    {
        lock (LineArtGate)
        {
            if (!LineArt.TryGetValue(line, out var t)) LineArt[line] = t = SpeechBubbleArt.Make(line);
            return t;
        }
    }

    public static LevelKitHandles Build(GameHost host, LevelKitOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (options.DialogueLines.Count == 0) throw new ArgumentException("the boss needs at least one line", nameof(options));
        _ = NotificationsManager.Instance;

        // The windows must exist before anyone selects one. (The speech bubble reads the first-entry flag
        // before the level manager sets it by its own execution order, whatever the order made here.)
        var dialogue = BuildDialogue(host, options, out var bubble, out var bubbleSprite);

        var mixer = GetMixer(host);
        var soundObj = host.Objects.Create("SoundManager");
        var sound = soundObj.AddComponent(new SoundManager { mixer = mixer.Mixer, outdoor = mixer.Outdoor, music = mixer.Music });

        var (menuMusic, throwSounds) = BuildSounds(host, mixer);

        // The stand-in video screen wears the game's own faces, like every other window.
        if (host.Services.TryGet<IAdsService>() is LocalAdsService localAds)
            localAds.Look = new LocalAdLook
            {
                PanelSprite = UiArt.Panel,
                ButtonSprite = UiArt.Button,
                PanelColor = UiKit.PanelColor,
                TitleColor = UiKit.TitleColor,
                AccentColor = UiKit.AccentColor,
            };
        var ads = host.Objects.Create("GameAdsManager").AddComponent(new GameAdsManager());

        var canvas = UiKit.MakeCanvas(host, "UI");
        var root = canvas.SceneObject.Transform;
        var guiObj = host.Objects.Create("GUIManager");
        var gui = guiObj.AddComponent(new GUIManager { fadeSpeed = options.FadeSeconds });
        var levelObj = host.Objects.Create("LevelManager");
        var level = new LevelManager { currentLevel = options.SceneNumber, animSpeed = 0.5f };

        var shooting = UiKit.Stretched(host, root, "ShootingArea");
        shooting.SizeDelta = new Vector2(0, -TopBarHeight);
        shooting.AnchoredPosition = new Vector2(0, -TopBarHeight / 2);

        float anim = options.WindowAnimSeconds;
        var gameGui = BuildGameGui(host, root, gui, anim, out var money, out var bar, out var slow);
        var (resultWindow, resultMenu) = BuildResult(host, root, gui, anim);
        var weapons = ShopKit.BuildWeaponShop(host, root, gui, anim, options.WeaponShopWindow?.Invoke());
        var maps = ShopKit.BuildMapShop(host, root, gui, anim, options.MapShopWindow?.Invoke());
        var (weaponShop, weaponShelf) = (weapons.Window, weapons.Shelf);
        var (mapShop, mapShelf) = (maps.Window, maps.Shelf);
        var mainMenu = BuildMainMenu(host, root, gui, anim);
        var credits = BuildCredits(host, root, gui, anim);
        var settings = BuildSettings(host, root, gui, anim);
        GoalsKit.RecordsPage(host, root);

        // Over the play: its pause.
        PauseKit.Build(host, root);

        // Over every window: the reveal of a new weapon or map.
        var reveal = ShopKit.BuildReveal(host, root);
        weapons.Shop.buyingEffect = maps.Shop.buyingEffect = reveal;
        weapons.Keys.effect = maps.Keys.effect = reveal;
        // Keys 1 to 8 in play.
        host.Objects.Create("WeaponHotkeys").AddComponent(new WeaponHotkeys());

        // Over everything: the level's fade-in, then the loading cover.
        var fadeRect = UiKit.Stretched(host, root, "Fade");
        // The fade is only a look: it takes no clicks, so a button that shows through it at rest is
        // ready (the window switch under way is what holds back a press, and it ends as the window settles).
        var fade = fadeRect.SceneObject.AddComponent(new Image { Color = Color.Black, RaycastTarget = false });
        var coverRect = UiKit.Stretched(host, root, "LoadingCover");
        var cover = coverRect.SceneObject.AddComponent(new Image { Color = new Color(0.05f, 0.06f, 0.12f, 0f) });
        coverRect.SceneObject.SetActive(false);
        var loading = UiKit.Label(host, root, "LoadingLabel", "LOADING...", 40, new Vector2(0, 0), new Vector2(480, 64), UiKit.TitleColor);
        loading.Alpha = 0;
        loading.SceneObject.SetActive(false);

        gui.BindWindows(new Dictionary<int, GameWindow>
        {
            [GUIManager.WeaponShopId] = weaponShop,
            [GUIManager.ResultId] = resultWindow,
            [GUIManager.GameGuiId] = gameGui,
            [GUIManager.MainMenuId] = mainMenu,
            [GUIManager.MapShopId] = mapShop,
            [GUIManager.CreditsId] = credits,
            [GUIManager.SoundSettingsId] = settings,
        });
        gui.fade = fade;
        level.backGround = cover;
        foreach (var row in Levels.GameScenes.All)
            if (row.Location is not null) level.levelPictures[row.Number] = row.Picture;
        level.loading = loading;
        levelObj.AddComponent(level);

        return new LevelKitHandles
        {
            Canvas = canvas,
            GUIManager = gui,
            LevelManager = level,
            SoundManager = sound,
            AdsManager = ads,
            Dialogue = dialogue,
            Mixer = mixer.Mixer,
            Outdoor = mixer.Outdoor,
            Music = mixer.Music,
            MenuMusic = menuMusic,
            ThrowSounds = throwSounds,
            Windows = gui.windowMenus.ToArray(),
            WeaponShopWindow = weaponShop,
            ResultWindow = resultWindow,
            ResultMenu = resultMenu,
            GameGui = gameGui,
            MainMenu = mainMenu,
            MapShopWindow = mapShop,
            CreditsWindow = credits,
            SettingsWindow = settings,
            WeaponShopShelf = weaponShelf,
            MapShopShelf = mapShelf,
            WeaponShop = weapons.Shop,
            MapShop = maps.Shop,
            RevealEffect = reveal,
            MoneyText = money,
            HealthBar = bar,
            HealthBarSlow = slow,
            ShootingArea = shooting,
            DialogueBubble = bubble,
            DialogueSprite = bubbleSprite,
        };
    }

    private const float TopBarHeight = 100f;

    /// <summary>How loud the menu music plays, before the player's music level.</summary>
    public const float MenuMusicVolume = 0.7f;

    /// <summary>How loud a throw's whoosh plays, before the player's sound level.</summary>
    public const float WhooshVolume = 0.5f;

    // The menu music plays all the time in the music group, so the window manager's glides of "MusicV"
    // are what bring it in with the menus and take it out for play. The whoosh sounds at the thrower's
    // hand, so it is not positional; it belongs to the outdoor group, with the rest of the play.
    private static (AudioSource Music, ThrowSounds Throws) BuildSounds(GameHost host, MixerSet mixer)
    {
        var music = host.Objects.Create("Menu Music").AddComponent(new AudioSource
        {
            Clip = SoundClips.Of(Sounds.MenuMusic),
            Loop = true,
            SpatialBlend = 0,
            Volume = MenuMusicVolume,
            OutputGroup = mixer.Music,
        });
        var whooshObj = host.Objects.Create("Throw Sounds");
        var whoosh = whooshObj.AddComponent(new AudioSource { PlayOnAwake = false, SpatialBlend = 0, OutputGroup = mixer.Outdoor });
        var throws = whooshObj.AddComponent(new ThrowSounds { source = whoosh, volume = WhooshVolume });
        throws.sounds.AddRange(SoundClips.Of(Sounds.Whooshes));
        return (music, throws);
    }

    private static DialogueManager BuildDialogue(GameHost host, LevelKitOptions options, out SceneObject bubble, out SpriteRenderer sprite)
    {
        var obj = host.Objects.Create("DialogueManager");
        bubble = host.Objects.Create("SpeechBubble");
        bubble.Transform.Position = new Vector3(0, 2.6f, 0);
        bubble.Transform.LocalScale = Vector3.Zero;
        sprite = bubble.AddComponent(new SpriteRenderer
        {
            Size = new Vector2(1.6f, 0.9f),
            Billboard = true,
            SortingOrder = 10,
            Texture = LinePicture(options.DialogueLines[0]),
        });
        var dm = new DialogueManager { dialogue = bubble, sprite = sprite, time = options.DialogueSeconds };
        foreach (var line in options.DialogueLines) dm.dialogues.Add(LinePicture(line));
        return obj.AddComponent(dm);
    }

    // A plain window: a panel parked above the screen, slid down when shown.
    private static GameWindow PlainWindow(GameHost host, Transform root, string name, float anim, Vector2 size, out UIRect panel,
        bool withBackground = true, GameWindow? window = null)
    {
        panel = UiKit.Rect(host, root, name, new Vector2(0, GameWindow.HiddenOffset), size);
        if (withBackground) panel.SceneObject.AddComponent(UiKit.PanelFace());
        var w = window ?? new GameWindow();
        w.animSpeed = anim;
        w.tran = panel;
        return panel.SceneObject.AddComponent(w);
    }

    private static GameWindow BuildGameGui(GameHost host, Transform root, GUIManager gui, float anim, out Text money, out Image bar, out Image slow)
    {
        // Stretched over the screen but with no picture of its own, so taps between its controls reach the scene.
        var panel = UiKit.Stretched(host, root, "GameGUI");
        panel.AnchoredPosition = new Vector2(0, GameWindow.HiddenOffset);
        var window = panel.SceneObject.AddComponent(new GameWindow { animSpeed = anim, tran = panel });
        var t = panel.Transform;
        var topLeft = new Vector2(0, 1);
        UiKit.Icon(host, t, "MoneyIcon", UiArt.Coin, new Vector2(20, -26), new Vector2(48, 48), topLeft, topLeft);
        money = UiKit.Label(host, t, "Money", "0$", 40, new Vector2(76, -22), new Vector2(240, 56), UiKit.TitleColor,
            TextAnchor.MiddleLeft, topLeft, topLeft);

        var back = UiKit.Rect(host, t, "HealthBar", new Vector2(330, -34), new Vector2(360, 30), topLeft, topLeft);
        back.SceneObject.AddComponent(new Image { Color = new Color(0.05f, 0.05f, 0.05f, 0.85f), RaycastTarget = false });
        var slowRect = UiKit.Stretched(host, back.Transform, "Slow");
        slowRect.SizeDelta = new Vector2(-6, -6);
        slow = slowRect.SceneObject.AddComponent(new Image { Color = new Color(1f, 0.85f, 0.4f), Type = ImageType.Filled, RaycastTarget = false });
        var barRect = UiKit.Stretched(host, back.Transform, "Bar");
        barRect.SizeDelta = new Vector2(-6, -6);
        bar = barRect.SceneObject.AddComponent(new Image { Color = new Color(0.85f, 0.1f, 0.1f), Type = ImageType.Filled, RaycastTarget = false });
        UiKit.Label(host, back.Transform, "Caption", "BOSS", 22, new Vector2(0, -34), new Vector2(200, 30), Color.White, anchor: new Vector2(0.5f, 0.5f));

        BuildAimMark(host, t);
        // Over the mark, so the money of a hit reads on top of where the next throw aims.
        BuildHitPopups(host, t);
        BuildWeaponInHand(host, t);
        // Low in the middle, under the boss and clear of the weapon panel: what a new player does first.
        var hint = UiKit.Label(host, t, "ThrowHint", ThrowHint.ClickText, 44, new Vector2(0, 130), new Vector2(640, 64), Color.White,
            anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0.5f));
        hint.SceneObject.AddComponent(new ThrowHint { text = hint });

        // Right to left from the corner, clear of the health bar down to 800×480; cool colours, so
        // the bar over the play view does not shout over the scene.
        var topRight = new Vector2(1, 1);
        UiKit.Button(host, t, "MENU", new Vector2(-18, -18), new Vector2(110, 58), gui.SelectMainMenu, UiKit.AccentColor, 26, topRight, topRight);
        UiKit.Button(host, t, "MAPS", new Vector2(-140, -18), new Vector2(140, 58), gui.SelectMapShop, UiKit.AccentColor, 26, topRight, topRight);
        UiKit.Button(host, t, "WEAPONS", new Vector2(-292, -18), new Vector2(196, 58), gui.SelectWeaponShop, UiKit.AccentColor, 26, topRight, topRight);
        return window;
    }

    /// <summary>Dots along the predicted arc of a throw.</summary>
    public const int AimDotCount = 5;

    // Where a throw at the pointer will land: a ring at the first contact, dots along the arc.
    private static AimMark BuildAimMark(GameHost host, Transform parent)
    {
        _aimRing ??= RingArt("Aim ring", 64, 0.55f);
        _aimDot ??= RingArt("Aim dot", 16, 0f);
        var area = UiKit.Stretched(host, parent, "AimMark");
        var mark = area.SceneObject.AddComponent(new AimMark { area = area });
        var corner = new Vector2(0, 0);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < AimDotCount; i++)
        {
            float side = 10 + 2 * i;
            var d = UiKit.Rect(host, area.Transform, "Dot " + i, Vector2.Zero, new Vector2(side, side), corner, centre);
            mark.dots.Add(d.SceneObject.AddComponent(new Image { Sprite = _aimDot, Color = new Color(1, 1, 1, 0.8f), RaycastTarget = false }));
        }
        var ring = UiKit.Rect(host, area.Transform, "Ring", Vector2.Zero, new Vector2(46, 46), corner, centre);
        mark.ring = ring.SceneObject.AddComponent(new Image { Sprite = _aimRing, Color = new Color(1f, 0.9f, 0.3f, 0.95f), RaycastTarget = false });
        return mark;
    }

    // Bottom left: the weapon in hand, its picture, name and key (keys 1 to 8 switch it).
    private static WeaponInHand BuildWeaponInHand(GameHost host, Transform parent)
    {
        var corner = new Vector2(0, 0);
        var panel = UiKit.Rect(host, parent, "WeaponInHand", new Vector2(18, 18), new Vector2(300, 88), corner, corner);
        panel.SceneObject.AddComponent(new Image { Color = new Color(0.09f, 0.11f, 0.2f, 0.78f), Sprite = UiArt.Panel, RaycastTarget = false });
        var left = new Vector2(0, 0.5f);
        var pic = UiKit.Rect(host, panel.Transform, "Picture", new Vector2(8, 0), new Vector2(76, 76), left, left);
        var picture = pic.SceneObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        var name = UiKit.Label(host, panel.Transform, "Name", "BRICK", 30, new Vector2(94, 14), new Vector2(200, 40), Color.White,
            TextAnchor.MiddleLeft, left, left);
        var key = UiKit.Label(host, panel.Transform, "Key", "KEY 1", 22, new Vector2(94, -20), new Vector2(200, 30), UiKit.TitleColor,
            TextAnchor.MiddleLeft, left, left);
        return panel.SceneObject.AddComponent(new WeaponInHand { panel = panel, nameText = name, keyText = key, picture = picture });
    }

    /// <summary>How many "+N$" labels a level keeps: more than a burst of hits puts up at once.</summary>
    public const int HitPopupCount = 12;

    // Under the interface's controls: the flash of the heaviest hit, then the money rising from each hit.
    private static HitPopups BuildHitPopups(GameHost host, Transform parent)
    {
        var area = UiKit.Stretched(host, parent, "HitPopups");
        var flashRect = UiKit.Stretched(host, area.Transform, "HeavyHitFlash");
        var flash = flashRect.SceneObject.AddComponent(new Image { Color = new Color(1f, 0.95f, 0.8f, 0f), RaycastTarget = false });
        var popups = area.SceneObject.AddComponent(new HitPopups { area = area, flash = flash });
        var corner = new Vector2(0, 0);
        for (int i = 0; i < HitPopupCount; i++)
        {
            var label = UiKit.Label(host, area.Transform, "Popup " + i, "+0$", popups.fontSize, Vector2.Zero, new Vector2(260, 70),
                popups.color, anchor: corner, pivot: new Vector2(0.5f, 0.5f));
            label.SceneObject.SetActive(false);
            popups.labels.Add(label);
        }
        return popups;
    }
    /// <summary>The result window's gap to the screen's right edge (reference pixels).</summary>
    public const float ResultMargin = 16f;

    private static (ResultWindow, ResultMenu) BuildResult(GameHost host, Transform root, GUIManager gui, float anim)
    {
        var window = (ResultWindow)PlainWindow(host, root, "ResultWindow", anim, new Vector2(760, 580), out var panel, window: new ResultWindow());
        // On the right, not over the middle: the fall camera keeps him in view on the left.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1f, 0.5f);
        panel.AnchoredPosition = new Vector2(-ResultMargin, GameWindow.HiddenOffset);
        // Switched on when the window is first shown; switching it on is what counts the play.
        var content = UiKit.Stretched(host, panel.Transform, "Result");
        var c = content.Transform;
        var outcome = UiKit.Label(host, c, "MissionResult", "MISSION FAILED", 54, new Vector2(0, 252), new Vector2(700, 72), Color.Red);
        // Why a mission failed, when it was not only that he got away (empty otherwise).
        var reason = UiKit.Label(host, c, "FailReason", "", 26, new Vector2(0, 206), new Vector2(720, 34));
        var money = UiKit.Label(host, c, "Money", "0$  +(0$)", 40, new Vector2(0, 164), new Vector2(700, 56), UiKit.TitleColor);
        var health = UiKit.Label(host, c, "BossHealth", "BOSS HEALTH 100%", 28, new Vector2(0, 112), new Vector2(700, 34), new Color(1f, 0.55f, 0.5f));
        UiKit.Label(host, c, "LethalFallsCaption", "BOSSES BEATEN", 28, new Vector2(-170, 60), new Vector2(320, 40));
        var lethal = UiKit.Label(host, c, "LethalFalls", "0", 40, new Vector2(-170, 14), new Vector2(320, 52));
        UiKit.Label(host, c, "FallsCaption", "PLAYS", 28, new Vector2(170, 60), new Vector2(320, 40));
        var falls = UiKit.Label(host, c, "Falls", "0", 40, new Vector2(170, 14), new Vector2(320, 52));
        UiKit.Button(host, c, "RESTART", new Vector2(0, -80), new Vector2(340, 72), gui.RestartLevel, new Color(0.2f, 0.7f, 0.3f), 34);
        var replayStatus = UiKit.Label(host, c, "ReplayStatus", "", 22, new Vector2(0, -254), new Vector2(720, 30));
        UiKit.Button(host, c, "REPLAY", new Vector2(-272, -80), new Vector2(180, 64), () => replayStatus.Value = ReplayDirector.Of(host)?.Replay() ?? "", UiKit.AccentColor, 26);
        UiKit.Button(host, c, "SAVE REPLAY", new Vector2(272, -62), new Vector2(180, 44),
            () => replayStatus.Value = ReplayDirector.Of(host)?.SaveLast() ?? "", fontSize: 22);
        // Under SAVE REPLAY: the window makes the clip after this frame (it says how it went).
        UiKit.Button(host, c, "SAVE CLIP", new Vector2(272, -114), new Vector2(180, 44),
            () => replayStatus.Value = ClipRequests.Of(host)?.Request(host) ?? "Clips are made in the game's window", fontSize: 22);
        UiKit.Button(host, c, "WEAPONS", new Vector2(-235, -190), new Vector2(200, 64), gui.SelectWeaponShop, fontSize: 28);
        UiKit.Button(host, c, "MAPS", new Vector2(0, -190), new Vector2(200, 64), gui.SelectMapShop, fontSize: 28);
        UiKit.Button(host, c, "MENU", new Vector2(235, -190), new Vector2(200, 64), gui.SelectMainMenu, UiKit.AccentColor, 28);
        // Off the window's top left, over the top of the view (the play's bar is away while the result is up).
        GoalsKit.GoalPanel(host, c, "Goals", new Vector2(-ResultMargin / 2, ResultMargin * 2 + 22), new Vector2(0, 1), new Vector2(1, 1), ofPlay: true);
        var menu = content.SceneObject.AddComponent(new ResultMenu { money = money, missionResult = outcome, failReason = reason, lethalFalls = lethal, falls = falls, bossHealth = health });
        content.SceneObject.SetActive(false);
        window.content = content.SceneObject;
        return (window, menu);
    }

    // The main menu is laid out round the boss, who stands in the middle of the view: the title top left,
    // the badge on his left pointing at him, his speech bubble clear above his right shoulder, the buttons
    // in a column on the right and the settings bottom left. Everything slides away to its hidden place
    // (1000 to the right, or up) off the screen.
    private static MainMenu BuildMainMenu(GameHost host, Transform root, GUIManager gui, float anim)
    {
        var holder = UiKit.Stretched(host, root, "MainMenu");
        var t = holder.Transform;
        var bgRect = UiKit.Stretched(host, t, "Background");
        // A shade behind the buttons that clears toward the middle, so the level and its boss show beside the menu.
        _menuShade ??= MenuShade();
        var bg = bgRect.SceneObject.AddComponent(new Image { Color = new Color(0.07f, 0.09f, 0.2f, 0f), Sprite = _menuShade });
        bgRect.SceneObject.SetActive(false);

        _logo ??= LogoArt.Make("KNOCKABOUT", 6);
        var logo = UiKit.Rect(host, t, "Logo", new Vector2(0, GameWindow.HiddenOffset), new Vector2(470, 88), anchor: new Vector2(0.22f, 0.5f), pivot: new Vector2(0.5f, 0.5f));
        logo.SceneObject.AddComponent(new Image { Sprite = _logo, PreserveAspect = true, RaycastTarget = false });

        _badge ??= SpeechBubbleArt.Make("HIT THE BOSS!", tailRight: true);
        var logoK = UiKit.Rect(host, t, "SecondLogo", new Vector2(GameWindow.HiddenOffset, MenuBadgeAt.Y), new Vector2(300, 170));
        logoK.SceneObject.AddComponent(new Image { Sprite = _badge, PreserveAspect = true, RaycastTarget = false });

        var settingsB = UiKit.Button(host, t, "SETTINGS", new Vector2(GameWindow.HiddenOffset, -290), new Vector2(230, 62),
            gui.SelectSoundSettings, UiKit.AccentColor, 28).SceneObject.GetComponent<UIRect>()!;

        var buttons = UiKit.Rect(host, t, "Buttons", new Vector2(GameWindow.HiddenOffset, -40), new Vector2(320, 400), anchor: new Vector2(MenuColumn, 0.5f), pivot: new Vector2(0.5f, 0.5f));
        var b = buttons.Transform;
        // Back to the start-up scene, to pick another location; saves nothing.
        var toStartUp = buttons.SceneObject.AddComponent(new RestartButton());
        UiKit.Button(host, b, "PLAY", new Vector2(0, 160), new Vector2(320, 76), gui.SelectGameGUI, new Color(0.2f, 0.7f, 0.3f), 38);
        UiKit.Button(host, b, "WEAPONS", new Vector2(0, 80), new Vector2(300, 64), gui.SelectWeaponShop);
        UiKit.Button(host, b, "MAPS", new Vector2(0, 0), new Vector2(300, 64), gui.SelectMapShop);
        UiKit.Button(host, b, "CREDITS", new Vector2(0, -80), new Vector2(300, 64), gui.SelectCredits);
        UiKit.Button(host, b, "LOCATIONS", new Vector2(0, -160), new Vector2(300, 64), toStartUp.RestartLevel, UiKit.AccentColor);
        UiKit.Button(host, b, "RECORDS", new Vector2(0, -240), new Vector2(300, 64), () => RecordsPage.Instance?.Show());
        // Above the settings button, flying in with it: the level's goals and the best toward each.
        GoalsKit.GoalPanel(host, settingsB.Transform, "Goals", new Vector2(0, 10), new Vector2(0, 1), new Vector2(0, 0), ofPlay: false);

        return holder.SceneObject.AddComponent(new MainMenu
        {
            animSpeed = anim,
            tran = holder,
            bg = bg,
            logo = logo,
            logoPostion = 262,
            logoK = logoK,
            logoKPos = MenuBadgeAt.X,
            settingsB = settingsB,
            settingsPos = -480,
            buttons = buttons,
        });
    }

    private static GameWindow BuildCredits(GameHost host, Transform root, GUIManager gui, float anim)
    {
        var window = PlainWindow(host, root, "Credits", anim, new Vector2(780, 540), out var panel);
        var t = panel.Transform;
        UiKit.Label(host, t, "Title", "CREDITS", 50, new Vector2(0, 210), new Vector2(700, 68), UiKit.TitleColor);
        string[] lines = ["KNOCKABOUT", "Game, art and sound: the Knockabout team", "Physics: Jitter2", "Window, drawing and audio: raylib", "Thanks for playing!"];
        for (int i = 0; i < lines.Length; i++)
            UiKit.Label(host, t, "Line " + i, lines[i], i == 0 ? 34 : 26, new Vector2(0, 130 - i * 56), new Vector2(720, 44));
        UiKit.Button(host, t, "BACK", new Vector2(0, -205), new Vector2(260, 68), gui.SelectMainMenu, UiKit.AccentColor, 32);
        return window;
    }

    // The sound and the page buttons on the left, the picture settings (each a button showing its value,
    // which a press steps on) on the right, BACK at the foot.
    private static SettingsWindow BuildSettings(GameHost host, Transform root, GUIManager gui, float anim)
    {
        var settings = new SettingsWindow();
        PlainWindow(host, root, "Settings", anim, new Vector2(1180, 660), out var panel, window: settings);
        var t = panel.Transform;
        UiKit.Label(host, t, "Title", "SETTINGS", 50, new Vector2(0, 282), new Vector2(700, 68), UiKit.TitleColor);
        UiKit.Label(host, t, "SoundCaption", "SOUND", 30, new Vector2(-470, 190), new Vector2(180, 44), alignment: TextAnchor.MiddleLeft);
        // The sound level is both the listener's master volume (0..1) and the outdoor group's level.
        var sound = UiKit.Slider(host, t, "SoundSlider", new Vector2(-200, 190), new Vector2(320, 34), 0f, 1f, BossGame.soundLevel);
        UiKit.Label(host, t, "MusicCaption", "MUSIC", 30, new Vector2(-470, 120), new Vector2(180, 44), alignment: TextAnchor.MiddleLeft);
        // The music level is the music group's level in decibels: silent at the left, full at the right.
        var music = UiKit.Slider(host, t, "MusicSlider", new Vector2(-200, 120), new Vector2(320, 34), AudioMixer.SilenceDecibels, 0f, BossGame.musicLevel);
        UiKit.Button(host, t, "BATTERY SAVER", new Vector2(-290, 25), new Vector2(420, 62), settings.BatterySaver, fontSize: 30);
        UiKit.Button(host, t, "PRIVACY POLICY", new Vector2(-290, -55), new Vector2(420, 62), settings.Privacy, fontSize: 30);
        UiKit.Button(host, t, "CONTROLS", new Vector2(-290, -135), new Vector2(420, 62), settings.ShowControls, fontSize: 30);

        Text Row(string label, float y, Action onClick, out SceneObject row)
        {
            var b = UiKit.Button(host, t, label, new Vector2(290, y), new Vector2(470, 52), onClick, UiKit.AccentColor, 24);
            row = b.SceneObject;
            return b.SceneObject.GetComponentInChildren<Text>()!;
        }
        settings.qualityText = Row("QUALITY", 205, settings.NextQuality, out _);
        settings.renderScaleText = Row("RENDER SCALE", 145, settings.NextRenderScale, out settings.renderScaleRow);
        settings.fullscreenText = Row("FULL SCREEN", 85, settings.ToggleFullscreen, out _);
        settings.windowSizeText = Row("WINDOW", 25, settings.NextWindowSize, out _);
        settings.frameCapText = Row("FRAME RATE", -35, settings.NextFrameCap, out _);
        settings.bloodText = Row("BLOOD", -95, settings.NextBlood, out _);
        settings.calmCameraText = Row("CALM CAMERA", -155, settings.ToggleCalmCamera, out _);

        UiKit.Button(host, t, "BACK", new Vector2(0, -265), new Vector2(260, 66), gui.LeaveSettings, UiKit.AccentColor, 32);
        sound.OnValueChanged.AddListener(settings.SetSoundLevel);
        music.OnValueChanged.AddListener(settings.SetMusicLevel);
        settings.soundSlider = sound;
        settings.musicSlider = music;
        settings.controlsPage = ControlsPage.Build(host, t, settings);
        return settings;
    }
}
