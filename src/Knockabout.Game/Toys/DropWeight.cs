using System.Numerics;
using Knockabout.Engine.Gui;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Toys;

/// <summary>
/// Drops the chosen weight from <see cref="dropHeight"/> above wherever the player clicks (not on
/// surfaces tagged "NoDrop", and at most one every 0.25 s), and draws its panel: the list of weights
/// at the top left, "RESET" once something has been dropped (the scene starts over), and two help
/// lines at the bottom until the first drop.
/// </summary>
public sealed class DropWeight : GuiComponent
{
    public const string NoDropTag = "NoDrop";
    public const float Pause = 0.25f;
    public const string HelpLine1 = "Select the weight type above then";
    public const string HelpLine2 = "Click on a surface to drop a weight";
    public const string ResetLabel = "RESET";

    public float dropHeight = 10;

    /// <summary>The kinds of weight.</summary>
    public List<Template>? dropObject;

    /// <summary>The captions of the kinds, in the same order.</summary>
    public List<string> selectionText = new();

    public GuiSkin? guiSkin;

    /// <summary>Seconds since the last drop.</summary>
    public float timeSinceLast;

    public int selWeight;

    /// <summary>Draw the immediate-mode panel (the list, RESET, the help); off where the level shows controls of its own that call <see cref="Select"/> and <see cref="ResetScene"/>.</summary>
    public bool drawPanel = true;
    public bool displayHelp = true;
    public int weightCount;

    protected override void OnFrame()
    {
        var input = Host.Input;
        // A click on the panel (or any immediate-mode control) is for the panel, not for a drop behind it.
        // Space or the controller's south button drops at the pointer too, unless it pressed a focused button.
        bool press = input.PointerDown ||
                     (InputActions.Pressed(input, GameAction.Throw) && Host.TryGetSystem<UISystem>() is not { FocusTookConfirm: true });
        if (timeSinceLast > Pause && press && dropObject is not null && !PointerOnControls())
            TryDrop(input.PointerPosition);
        timeSinceLast += Host.Time.FrameDelta;
    }

    private bool PointerOnControls() => Host.TryGetSystem<UISystem>()?.PointerOverUI ?? false;

    private void TryDrop(Vector2 pointer)
    {
        var cam = Camera.Main(Host);
        if (cam is null) return;
        var physics = Host.GetSystem<PhysicsWorld>();
        if (!physics.Raycast(cam.ScreenPointToRay(pointer), float.PositiveInfinity, out var hit)) return;
        if (hit.Tag == NoDropTag) return;
        var at = new Vector3(hit.Point.X, hit.Point.Y + dropHeight, hit.Point.Z);
        Host.Objects.Spawn(dropObject![selWeight], at, Quaternion.Identity, Transform);
        weightCount++;
        timeSinceLast = 0;
        displayHelp = false;
    }

    /// <summary>Chooses the kind of weight the next drop is (an index the list does not have is ignored).</summary>
    public void Select(int kind)
    {
        if (kind >= 0 && kind < (dropObject?.Count ?? 0)) selWeight = kind;
    }

    /// <summary>Starts the scene over, without the dropped weights (only once something has been dropped).</summary>
    public void ResetScene()
    {
        if (weightCount > 0 && Host.Scenes.Current is { } scene) Host.Scenes.LoadScene(scene.Name);
    }

    public override void OnGui(GuiContext gui)
    {
        if (!drawPanel) return;
        if (guiSkin is not null) gui.Skin = guiSkin;
        int kinds = dropObject?.Count ?? 0;
        selWeight = gui.SelectionGrid(new Rect(10, 40, 140, 20 * kinds), selWeight, selectionText, 1);
        if (weightCount > 0 && gui.Button(new Rect(10, 10, 70, 20), ResetLabel)) ResetScene();
        if (displayHelp)
        {
            var screen = Host.Input.ScreenSize;
            int x = (int)screen.X / 2 - 100, h = (int)screen.Y;
            gui.Label(new Rect(x, h - 45, 200, 20), HelpLine1);
            gui.Label(new Rect(x, h - 30, 200, 20), HelpLine2);
        }
    }
}
