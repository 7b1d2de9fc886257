using System.Numerics;
using Knockabout.Engine;
using Knockabout.Engine.Input;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Content.Kit;

/// <summary>
/// The controls page of the settings window: each action and what does it with the mouse, the keyboard
/// and a controller, read from the one mapping the game plays by, so the page cannot tell otherwise.
/// </summary>
public static class ControlsPage
{
    /// <summary>The actions the page lists, with the names it gives them.</summary>
    public static readonly IReadOnlyList<(GameAction Action, string Name)> Rows =
    [
        (GameAction.Throw, "THROW"),
        (GameAction.Aim, "AIM"),
        (GameAction.NextWeapon, "NEXT WEAPON"),
        (GameAction.PreviousWeapon, "PREVIOUS WEAPON"),
        (GameAction.FocusNext, "NEXT BUTTON"),
        (GameAction.FocusPrevious, "PREVIOUS BUTTON"),
        (GameAction.Confirm, "PRESS BUTTON"),
        (GameAction.Back, "BACK"),
        (GameAction.Menu, "PAUSE"),
    ];

    public static SceneObject Build(GameHost host, Transform window, SettingsWindow settings)
    {
        // Opaque: the settings under it must not show through.
        var page = UiKit.Panel(host, window, "ControlsPage", Vector2.Zero, new Vector2(1180, 660), new Color(0.09f, 0.11f, 0.2f, 1f));
        var t = page.Transform;
        UiKit.Label(host, t, "Title", "CONTROLS", 50, new Vector2(0, 282), new Vector2(700, 68), UiKit.TitleColor);
        float[] columns = [-400, -130, 140, 410];
        string[] heads = ["", "MOUSE", "KEYBOARD", "CONTROLLER"];
        for (int c = 1; c < heads.Length; c++)
            UiKit.Label(host, t, "Head " + heads[c], heads[c], 26, new Vector2(columns[c], 215), new Vector2(260, 40), UiKit.TitleColor);
        InputDevice[] devices = [InputDevice.Pointer, InputDevice.Keyboard, InputDevice.Pad];
        for (int r = 0; r < Rows.Count; r++)
        {
            float y = 165 - r * 42;
            var (action, name) = Rows[r];
            UiKit.Label(host, t, "Action " + name, name, 22, new Vector2(columns[0], y), new Vector2(300, 38), alignment: TextAnchor.MiddleLeft);
            for (int d = 0; d < devices.Length; d++)
                UiKit.Label(host, t, $"{name} {devices[d]}", InputActions.Describe(action, devices[d]), 22, new Vector2(columns[d + 1], y), new Vector2(260, 38));
        }
        UiKit.Label(host, t, "Keys", "Q WEAPON SHOP  E RESULT  1-8 WEAPONS  F11 FULL SCREEN  F2 SCREENSHOT",
            22, new Vector2(0, -225), new Vector2(1100, 36));
        UiKit.Button(host, t, "BACK", new Vector2(0, -280), new Vector2(260, 60), settings.HideControls, UiKit.AccentColor, 30);
        page.SceneObject.SetActive(false);
        return page.SceneObject;
    }
}
