using System.Numerics;
using Knockabout.Desktop.Backend;
using Knockabout.Engine;
using Knockabout.Game.Replay;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>
/// Bottom left, under everything the scenes put there (the menu's SETTINGS sits above it): an amber
/// NOT SAVING tag and why, on the replay banner's dark strip, for as long as a game that could not take
/// the data folder runs. A replay's banner takes the bottom middle; this one stands on top of it then.
/// </summary>
internal static class NotSavingBanner
{
    /// <summary>Draws the banner and gives the top of its strip.</summary>
    public static int Draw(GameHost host)
    {
        int h = Raylib.GetScreenHeight();
        int size = Math.Clamp(h / 40, 16, 28);
        int pad = size / 2;
        const string tag = "NOT SAVING";
        const string why = "another Knockabout has this data folder";
        int tagW = (int)UiText.Measure(tag, size).X + pad * 2;
        int whyW = (int)UiText.Measure(why, size).X;
        int stripW = tagW + whyW + pad * 2, height = size + pad;
        int bottom = ReplayDirector.Of(host) is { IsReplaying: true } ? ReplayBanner.Top(h) - 8 : h - Math.Max(8, h / 90);
        int x = Math.Max(8, h / 90), y = bottom - height;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, stripW, height), 0.4f, 8, new Color((byte)12, (byte)14, (byte)22, (byte)210));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, tagW, height), 0.4f, 8, new Color((byte)230, (byte)150, (byte)20, (byte)245));
        UiText.Draw(tag, new Vector2(x + pad, y + pad / 2), size, new Color((byte)20, (byte)16, (byte)8, (byte)255));
        UiText.Draw(why, new Vector2(x + tagW + pad, y + pad / 2), size, new Color((byte)235, (byte)235, (byte)240, (byte)255));
        return y;
    }
}
