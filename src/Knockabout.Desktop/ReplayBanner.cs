using System.Numerics;
using Knockabout.Desktop.Backend;
using Knockabout.Engine;
using Knockabout.Game.Replay;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// The REPLAY tag a window draws while a replay plays: at the bottom, clear of the money, the health bar
/// and the buttons along the top, a red REPLAY tag and, on the same dark strip, what the replay is doing
/// and how to leave it.
/// </summary>
internal static class ReplayBanner
{
    /// <summary>The top of the banner's strip in a window this many pixels high.</summary>
    public static int Top(int h)
    {
        int size = Math.Clamp(h / 16, 26, 64);
        return h - (size + size / 3 * 2) - Math.Max(12, h / 40);
    }

    public static void Draw(GameHost host)
    {
        if (ReplayDirector.Of(host) is not { ShowsTag: true } director) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int size = Math.Clamp(h / 16, 26, 64);
        int small = Math.Max(22, size * 3 / 5);
        const string title = "REPLAY";
        bool slow = director.PlaybackRate < 1;
        string state = slow ? "SLOW MOTION" : "";
        const string hint = "any key or click skips";
        int pad = size / 3;
        int tw = (int)UiText.Measure(title, size).X;
        int sw = slow ? (int)UiText.Measure(state, small).X + pad * 2 : 0;
        int hw = (int)UiText.Measure(hint, small).X;
        int tagW = tw + pad * 2, stripW = tagW + sw + hw + pad * 3;
        int height = size + pad * 2;
        int x = w / 2 - stripW / 2, y = Top(h);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, stripW, height), 0.4f, 8, new Color((byte)12, (byte)14, (byte)22, (byte)200));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, tagW, height), 0.4f, 8, new Color((byte)196, (byte)24, (byte)34, (byte)240));
        UiText.Draw(title, new Vector2(x + pad, y + pad), size, Color.White);
        int cx = x + tagW + pad;
        int ty = y + height / 2 - small / 2;
        if (slow)
        {
            UiText.Draw(state, new Vector2(cx, ty), small, new Color((byte)255, (byte)205, (byte)60, (byte)255));
            cx += sw;
        }
        UiText.Draw(hint, new Vector2(cx, ty), small, new Color((byte)235, (byte)235, (byte)240, (byte)255));
    }
}
