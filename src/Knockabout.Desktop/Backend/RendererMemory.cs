namespace Knockabout.Desktop.Backend;

/// <summary>
/// The GL renderer the last window run found, kept in the data folder. The renderer's name is only known
/// once a window exists, and a software rasteriser wants a window without multisampling: remembering it
/// lets a later start make the right window the first time instead of making it twice.
/// </summary>
public static class RendererMemory
{
    public const string FileName = "renderer.txt";

    // A renderer's name is one short line; anything longer is not ours.
    private const int LongestName = 256;

    /// <summary>The renderer last seen in <paramref name="folder"/>, or null when none was kept or the file is unreadable.</summary>
    public static string? Recall(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            if (!File.Exists(path) || new FileInfo(path).Length > LongestName) return null;
            var name = File.ReadAllText(path).Trim();
            return name.Length == 0 || name.Contains('\n') ? null : name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="renderer"/> for the next start when it is not the one kept already; false when it could not be written.</summary>
    public static bool Remember(string folder, string renderer)
    {
        renderer = renderer.Trim();
        if (renderer.Length == 0 || renderer.Length > LongestName || renderer.Contains('\n')) return false;
        if (Recall(folder) == renderer) return true;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            // Written whole, then put in place: a game started meanwhile reads the old name or the new one.
            var temp = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, renderer + "\n");
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
