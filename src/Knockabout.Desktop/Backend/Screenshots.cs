using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>Saves what the window shows as a PNG. Call after drawing, before the frame is shown.</summary>
public static class Screenshots
{
    public static void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write the screenshot '{path}'");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A dated file name in a folder: knockabout-2026-12-22_21-40-05.png (with a counter if taken).</summary>
    public static string DatedPath(string folder, DateTime now)
    {
        var name = $"knockabout-{now:yyyy-MM-dd_HH-mm-ss}";
        var path = Path.Combine(folder, name + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name}-{i}.png");
        return path;
    }
}
