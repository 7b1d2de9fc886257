using System.Numerics;
using Knockabout.Desktop.Backend;
using Knockabout.Engine.Diagnostics;
using Raylib_cs;

namespace Knockabout.Desktop;

/// <summary>F2's dated screenshot and the short notice in the window's corner that says how it went.</summary>
internal sealed class ScreenshotNotices(Log log)
{
    private const float NoticeSeconds = 2.5f;

    /// <summary>The notice fades out over its last this many seconds.</summary>
    private const float FadeSeconds = 0.4f;

    private readonly Log _log = log;
    private string? _notice;
    private float _noticeLeft;

    public void SaveDatedScreenshot(string dataFolder)
    {
        try
        {
            var path = Screenshots.DatedPath(Path.Combine(dataFolder, "screenshots"), DateTime.Now);
            Screenshots.Save(path);
            _log.Info($"Screenshot saved: {path}");
            ShowNotice($"Screenshot saved: {Path.GetFileName(path)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Could not save a screenshot: {ex.Message}");
            ShowNotice("Could not save the screenshot");
        }
    }

    /// <summary>Shows a line of the window's own (a clip saved) in the notices' corner.</summary>
    public void Show(string text) => ShowNotice(text);

    private void ShowNotice(string text)
    {
        _notice = text;
        _noticeLeft = NoticeSeconds;
    }

    /// <summary>Draws the notice, if one is showing, with its foot above <paramref name="bottom"/>.</summary>
    public void Draw(float dt, int bottom)
    {
        if (_notice is null) return;
        _noticeLeft -= dt;
        if (_noticeLeft <= 0)
        {
            _notice = null;
            return;
        }
        int size = 20;
        int w = (int)UiText.Measure(_notice, size).X;
        int x = 16, y = bottom - size - 24;
        byte alpha = (byte)(255 * Math.Clamp(_noticeLeft / FadeSeconds, 0, 1));
        Raylib.DrawRectangleRounded(new Rectangle(x - 8, y - 6, w + 16, size + 12), 0.4f, 6, new Color((byte)20, (byte)20, (byte)28, (byte)(alpha * 0.75f)));
        UiText.Draw(_notice, new Vector2(x, y), size, new Color((byte)255, (byte)255, (byte)255, alpha));
    }
}
