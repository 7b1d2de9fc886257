using System.Numerics;
using Knockabout.Content.Kit;
using Knockabout.Content.Procedural;
using Knockabout.Content.Templates;
using Knockabout.Engine;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Physics.Colliders;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Levels;
using Knockabout.Game.Toys;

namespace Knockabout.Content.Levels.WorkingWithPhysics;

/// <summary>
/// Scene 7, the physics sandbox: a bright test hall with two jointed brick walls (the standard one and a
/// larger, two-brick-thick one), the boss standing between them as a target, and the weight dropper:
/// pick a kettlebell, an anvil, a crate or a ball at the top left and click a surface to drop it from
/// ten metres. The yellow-and-black loading bay and the ramps are "NoDrop". Nothing here ends the play;
/// BACK (top right) returns to the start-up scene and RESET puts the hall back as it was.
/// </summary>
public static class WorkingWithPhysicsLevel
{
    public const int SceneNumber = 7;
    public const string SceneName = "WorkingWithPhysics";

    /// <summary>The lab's row of the scene table: its number, name and build, its card (no map of the shop), its hum.</summary>
    public static readonly LevelDefinition Definition = new(SceneNumber, SceneName, Build)
    {
        Location = "PHYSICS LAB",
        PaintPicture = WorkingWithPhysicsArt.Picture,
        Sounds = [() => HallSounds.HallAmbience],
    };
    public const string BackLabel = "BACK";

    // Designer values of the hall.
    public static readonly Vector3 BrickSize = new(0.4f, 0.19f, 0.2f);
    public const float BrickMass = 2f;
    // Strong enough that a standing wall holds its own weight, weak enough that a dropped weight breaks it.
    public const float WallBreakForce = 900f;
    public const float WallBreakTorque = 60f;
    // Seen from the camera: the standard wall on the left, the larger one on the right and further back,
    // the boss in the gap between them. (A wall runs along its right axis, the world's +X here, which
    // is the camera's left.)
    public static readonly Vector3 SmallWallAt = new(1.3f, 0.095f, 7.2f);
    public static readonly Vector3 LargeWallAt = new(-6.2f, 0.095f, 8.6f);
    public const int SolverIterations = 8, RelaxationIterations = 4, Substeps = 2;
    public const int LargeWallLength = 12, LargeWallHeight = 10, LargeWallDepth = 2;
    public static readonly Vector3 BossAt = new(0, 0, 8.4f);
    public static readonly Vector3 NoDropBayCenter = new(0, 0.03f, 5.4f);
    public static readonly Vector3 NoDropBaySize = new(3.2f, 0.06f, 1.2f);
    public static readonly Color BrickColor = new(0.66f, 0.27f, 0.18f);
    public static readonly Color HotBrickColor = new(1f, 0.8f, 0.25f);

    /// <summary>The weights on offer: caption, template.</summary>
    public static IReadOnlyList<(string Caption, Template Template)> Weights => LazyWeights.Value;

    // Made when the hall is first built, not when the scene table first names the lab.
    private static readonly Lazy<IReadOnlyList<(string Caption, Template Template)>> LazyWeights = new(() =>
    [
        ("KETTLEBELL 16 KG", Kettlebell()),
        ("ANVIL 60 KG", Anvil()),
        ("CRATE 12 KG", Crate()),
        ("BALL 2 KG", Ball()),
    ]);

    public static void Build(GameHost host)
    {
        _ = NotificationsManager.Instance;
        var root = host.Objects.Create("Hall").Transform;
        // The walls stand on their joints: they need the stiffer solver.
        host.Objects.Create("Solver").AddComponent(new LevelSolverSetup { solverIterations = SolverIterations, relaxationIterations = RelaxationIterations, substeps = Substeps });
        SetUpLight(host, root);
        AddCamera(host, root);
        AddHall(host, root);
        AddWalls(host);
        AddDropper(host);
        AddBack(host);
        AddSound(host, root);
        // The boss stands in the hall as a target; no detector watches him, so the play never ends.
        BossBuilder.Build(host, BossAt, MathUtil.LookRotation(-Vector3.UnitZ));
    }

    private static void SetUpLight(GameHost host, Transform parent)
    {
        Scenery.Atmosphere(host, new Color(0.62f, 0.64f, 0.68f), new Color(0.9f, 0.92f, 0.95f), 60f, 200f);
        Scenery.Sun(host, parent, new Vector3(0.25f, -0.9f, 0.35f), new Color(1f, 0.98f, 0.94f), 1.0f, "Roof Lights");
    }

    // The boss in the middle of the view, about a third of its height, with both walls beside him.
    private static Camera AddCamera(GameHost host, Transform parent) =>
        Scenery.MainCamera(host, parent, new Vector3(0, 3.1f, 1.7f), new Vector3(0, 1.0f, 8.4f), 55f, new Color(0.86f, 0.9f, 0.95f), 300f);

    private static void AddHall(GameHost host, Transform parent)
    {
        // The hall floor takes weights; the loading bay in front and the ramps do not.
        Scenery.SolidBox(host, "Floor", parent, new Vector3(0, -0.5f, 8), new Vector3(40, 1, 40), Materials.New("HallFloor", new Color(0.78f, 0.8f, 0.82f), Textures.Concrete, 0.25f));
        var hazard = Materials.New("NoDropPaint", new Color(0.98f, 0.8f, 0.1f));
        var bay = Scenery.SolidBox(host, "Loading Bay", parent, NoDropBayCenter, NoDropBaySize, hazard);
        bay.Tag = DropWeight.NoDropTag;
        var stripes = Materials.New("NoDropStripes", new Color(0.12f, 0.12f, 0.12f));
        for (int i = 0; i < 7; i++)
        {
            var s = host.Objects.Create("Bay Stripe", bay.Transform);
            s.Transform.LocalPosition = new Vector3(-1.35f + i * 0.45f, 0.035f, 0);
            s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            Scenery.Renderer(s, Meshes.Box(new Vector3(0.14f, 0.01f, 1.25f)), stripes);
        }
        // Two ramps, one each side: what lands on them slides off, but nothing may be dropped on them.
        foreach (var side in new[] { -1f, 1f })
        {
            var ramp = Scenery.SolidBox(host, "Ramp", parent, new Vector3(side * 3.3f, 0.25f, 6.0f), new Vector3(1.2f, 0.16f, 1.8f), hazard);
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.28f);
            ramp.Tag = DropWeight.NoDropTag;
        }
        var wallPaint = Materials.New("HallWalls", new Color(0.93f, 0.94f, 0.96f), Textures.Concrete, 0.2f);
        Scenery.SolidBox(host, "Back Wall", parent, new Vector3(0, 5, 22), new Vector3(40, 10, 0.5f), wallPaint);
        Scenery.SolidBox(host, "Left Wall", parent, new Vector3(-14, 5, 8), new Vector3(0.5f, 10, 40), wallPaint);
        Scenery.SolidBox(host, "Right Wall", parent, new Vector3(14, 5, 8), new Vector3(0.5f, 10, 40), wallPaint);
        // Floor markings: a grid of thin lines, like a test bay's.
        var line = Materials.New("FloorLines", new Color(0.35f, 0.55f, 0.85f));
        for (int i = -3; i <= 3; i++)
        {
            var l = host.Objects.Create("Floor Line", parent);
            l.Transform.LocalPosition = new Vector3(i * 2.5f, 0.005f, 11);
            Scenery.Renderer(l, Meshes.Box(new Vector3(0.05f, 0.01f, 16f)), line).CastShadows = false;
        }
    }

    private static void AddWalls(GameHost host)
    {
        var brick = BrickTemplate();
        var small = host.Objects.Create("Wall");
        small.Transform.SetPositionAndRotation(SmallWallAt, MathUtil.LookRotation(-Vector3.UnitZ));
        small.AddComponent(new WallCreator { elementPrefab = brick, element_breakforce = WallBreakForce, element_breaktorque = WallBreakTorque });
        var large = host.Objects.Create("Large Wall");
        large.Transform.SetPositionAndRotation(LargeWallAt, MathUtil.LookRotation(-Vector3.UnitZ));
        large.AddComponent(new WallCreator
        {
            elementPrefab = brick,
            wall_X_Length = LargeWallLength,
            wall_Y_Height = LargeWallHeight,
            wall_Z_Length = LargeWallDepth,
            element_breakforce = WallBreakForce,
            element_breaktorque = WallBreakTorque,
        });
    }

    public static Template BrickTemplate()
    {
        var mesh = Meshes.Box(BrickSize, 0, "Brick");
        var material = Materials.New("Brick", BrickColor);
        return new Template("Brick", o =>
        {
            o.AddComponent<BoxCollider>().Size = BrickSize;
            o.AddComponent<RigidBody>().Mass = BrickMass;
            Scenery.Renderer(o, mesh, material);
            // Plain brick red at rest, glowing hot while it flies.
            o.AddComponent(new Brick { stableColor = BrickColor, impactColor = HotBrickColor });
        });
    }

    private static void AddDropper(GameHost host)
    {
        var skin = new GuiSkin
        {
            FontSize = 12,
            TextColor = new Color(0.05f, 0.07f, 0.14f),
            ButtonColor = new Color(0.88f, 0.9f, 0.95f, 0.95f),
            ButtonHoverColor = new Color(1f, 1f, 1f, 0.98f),
            ButtonActiveColor = new Color(0.7f, 0.74f, 0.82f, 1f),
            SelectedColor = new Color(0.98f, 0.62f, 0.18f, 1f),
            LabelAlignment = TextAnchor.MiddleCenter,
        };
        var o = host.Objects.Create("Weights");
        var dropper = o.AddComponent(new DropWeight
        {
            dropObject = Weights.Select(w => w.Template).ToList(),
            selectionText = Weights.Select(w => w.Caption).ToList(),
            guiSkin = skin,
            // The hall shows the game's own buttons instead of the plain panel.
            drawPanel = false,
        });
        AddWeightControls(host, dropper);
    }

    /// <summary>The label of the lab's heading over its weight buttons.</summary>
    public const string WeightsTitle = "DROP A WEIGHT";

    // The choice of weight, RESET and the help, in the game's own panels and buttons, sized on the
    // 1280×720 canvas like every window so they stay readable at 800×480.
    private static void AddWeightControls(GameHost host, DropWeight dropper)
    {
        var canvas = UiKit.MakeCanvas(host, "Weights UI");
        var root = canvas.SceneObject.Transform;
        var topLeft = new Vector2(0, 1);
        const float buttonW = 270, buttonH = 54, gap = 8, pad = 14, titleH = 44;
        int n = Weights.Count;
        var panel = UiKit.Rect(host, root, "Weights Panel", new Vector2(16, -16), new Vector2(buttonW + 2 * pad, pad * 2 + titleH + n * (buttonH + gap) - gap), topLeft, topLeft);
        panel.SceneObject.AddComponent(UiKit.PanelFace());
        UiKit.Label(host, panel.Transform, "Title", WeightsTitle, 26, new Vector2(0, -pad), new Vector2(buttonW, titleH), UiKit.TitleColor,
            anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        var controls = new DropWeightControls { dropper = dropper, chosenColor = UiKit.ButtonColor, otherColor = UiKit.AccentColor };
        for (int i = 0; i < n; i++)
        {
            int kind = i;
            float y = -pad - titleH - i * (buttonH + gap) - buttonH / 2;
            controls.kinds.Add(UiKit.Button(host, panel.Transform, Weights[i].Caption, new Vector2(0, y), new Vector2(buttonW, buttonH),
                () => dropper.Select(kind), UiKit.AccentColor, 24, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)));
        }
        float panelBottom = -16 - panel.SizeDelta.Y;
        var reset = UiKit.Button(host, root, DropWeight.ResetLabel, new Vector2(16 + pad, panelBottom - 12), new Vector2(buttonW, buttonH + 6),
            dropper.ResetScene, new Color(0.85f, 0.25f, 0.2f), 30, topLeft, topLeft);
        controls.reset = reset.SceneObject;
        reset.SceneObject.SetActive(false);

        var bottom = new Vector2(0.5f, 0);
        var help = UiKit.Rect(host, root, "Help", new Vector2(0, 18), new Vector2(720, 104), bottom, bottom);
        help.SceneObject.AddComponent(UiKit.PanelFace());
        UiKit.Label(host, help.Transform, "Line 1", DropWeight.HelpLine1, 28, new Vector2(0, 22), new Vector2(680, 40));
        UiKit.Label(host, help.Transform, "Line 2", DropWeight.HelpLine2, 28, new Vector2(0, -20), new Vector2(680, 40));
        controls.help = help.SceneObject;
        canvas.SceneObject.AddComponent(controls);
    }

    private static void AddBack(GameHost host)
    {
        var canvas = UiKit.MakeCanvas(host, "Hall UI");
        var back = host.Objects.Create("Back").AddComponent<RestartButton>();
        var button = UiKit.Button(host, canvas.SceneObject.Transform, BackLabel, new Vector2(-90, -44), new Vector2(150, 56), back.RestartLevel,
            fontSize: 26, anchor: new Vector2(1, 1));
        back.SceneObject.AddComponent(new Knockabout.Game.UI.BackKey { button = button });
    }

    private static void AddSound(GameHost host, Transform parent)
    {
        var o = host.Objects.Create("Hall Ambience", parent);
        var src = o.AddComponent<AudioSource>();
        src.Clip = SoundClips.Of(HallSounds.HallAmbience);
        src.Loop = true;
        src.SpatialBlend = 0;
        src.Volume = 0.45f;
        src.PlayOnAwake = true;
    }

    // ---- the weights ----

    private static Template Kettlebell()
    {
        var iron = Materials.New("CastIron", new Color(0.16f, 0.17f, 0.19f));
        var ball = Meshes.Sphere(0.16f, 20, 14, "KettlebellBall");
        var handle = Meshes.Box(new Vector3(0.2f, 0.05f, 0.05f), 0, "KettlebellHandle");
        return new Template("Kettlebell", o =>
        {
            o.AddComponent<SphereCollider>().Radius = 0.16f;
            o.AddComponent<RigidBody>().Mass = 16f;
            Scenery.Renderer(o, ball, iron);
            var h = o.Host.Objects.Create("Handle", o.Transform);
            h.Transform.LocalPosition = new Vector3(0, 0.19f, 0);
            Scenery.Renderer(h, handle, iron);
        });
    }

    private static Template Anvil()
    {
        var steel = Materials.New("AnvilSteel", new Color(0.28f, 0.3f, 0.33f));
        var body = Meshes.Box(new Vector3(0.55f, 0.16f, 0.22f), 0, "AnvilTop");
        var foot = Meshes.Box(new Vector3(0.3f, 0.16f, 0.26f), 0, "AnvilFoot");
        return new Template("Anvil", o =>
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.55f, 0.32f, 0.26f);
            o.AddComponent<RigidBody>().Mass = 60f;
            var top = o.Host.Objects.Create("Top", o.Transform);
            top.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
            Scenery.Renderer(top, body, steel);
            var f = o.Host.Objects.Create("Foot", o.Transform);
            f.Transform.LocalPosition = new Vector3(0, -0.08f, 0);
            Scenery.Renderer(f, foot, steel);
        });
    }

    private static Template Crate()
    {
        var wood = Materials.New("CrateWood", new Color(0.72f, 0.52f, 0.3f));
        var mesh = Meshes.Box(new Vector3(0.6f, 0.6f, 0.6f), 0, "Crate");
        return new Template("Crate", o =>
        {
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
            o.AddComponent<RigidBody>().Mass = 12f;
            Scenery.Renderer(o, mesh, wood);
        });
    }

    private static Template Ball()
    {
        var rubber = Materials.New("BallRubber", Color.White, Textures.Ball);
        var mesh = Meshes.Sphere(0.25f, 22, 14, "Ball");
        return new Template("Ball", o =>
        {
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            var b = o.AddComponent<RigidBody>();
            b.Mass = 2f;
            b.Restitution = 0.6f;
            Scenery.Renderer(o, mesh, rubber);
        });
    }
}
