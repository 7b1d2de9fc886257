using Knockabout.Engine;
using Knockabout.Engine.UI;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The mark round the control that has the keyboard's and the controller's focus: a bright frame that
/// breathes a little, drawn over the interface while a key or a button was the last thing used.
/// </summary>
public static class FocusMark
{
    public static void Draw(GameHost host)
    {
        if (host.TryGetSystem<UISystem>() is not { ShowFocus: true } ui) return;
        if (ui.Focused?.SceneObject.GetComponent<UIRect>()?.GetScreenRect() is not { } r) return;
        float pulse = 0.5f + 0.5f * MathF.Sin((float)host.Time.UnscaledTime * 6f);
        float grow = 4f + 2f * pulse;
        var rect = new Rectangle(r.X - grow, r.Y - grow, r.Width + grow * 2, r.Height + grow * 2);
        var color = new Color((byte)255, (byte)235, (byte)70, (byte)(200 + 55 * pulse));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, 5f, color);
    }
}
