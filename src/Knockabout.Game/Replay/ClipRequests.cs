using Knockabout.Engine;

namespace Knockabout.Game.Replay;

/// <summary>
/// The result window's SAVE CLIP: a clip is drawn off screen from the last play's replay, which takes a
/// window of its own making between frames, so the button only asks and the window (which registers this)
/// makes it after the frame. Without one (headless), clips cannot be made.
/// </summary>
public sealed class ClipRequests
{
    /// <summary>The run's requests; null where no window makes clips.</summary>
    public static ClipRequests? Of(GameHost? host) => host?.Services.TryGet<ClipRequests>();

    /// <summary>A clip has been asked for and not yet taken by the window.</summary>
    public bool Pending { get; private set; }

    // The play the last clip was made of, and its file: pressed again for the same play, that is the clip.
    private DateTime _clippedAt;
    private string? _clipLevel;
    private string? _clipPath;

    /// <summary>Asks for a clip of the last play; the line to show says it is coming, or why not.</summary>
    public string Request(GameHost host)
    {
        var director = ReplayDirector.Of(host);
        if (director?.Last is not { } last) return "No play to clip yet";
        if (_clipPath is not null && last.recordedAt == _clippedAt && last.level == _clipLevel && File.Exists(_clipPath))
            return $"Saved: {Path.GetFileName(_clipPath)}";
        if (!director.CanReplay) return "A clip cannot be made now";
        Pending = true;
        return "Making a clip...";
    }

    /// <summary>The window takes the request: true once per press.</summary>
    public bool Take()
    {
        bool was = Pending;
        Pending = false;
        return was;
    }

    /// <summary>The window made the clip of <paramref name="play"/> into <paramref name="path"/>.</summary>
    public void Made(PlayRecording play, string path)
    {
        _clippedAt = play.recordedAt;
        _clipLevel = play.level;
        _clipPath = path;
    }

    /// <summary>A dated file for a clip of a play of <paramref name="level"/> in <paramref name="folder"/>, e.g. 20261225-183005-City.gif (with a counter if taken).</summary>
    public static string DatedPath(string folder, string level, DateTime now)
    {
        // The level's name comes from this game's scene table, but a file name takes letters and digits only.
        var safe = new string(level.Where(char.IsAsciiLetterOrDigit).ToArray());
        if (safe.Length == 0) safe = "Play";
        var stem = $"{now:yyyyMMdd-HHmmss}-{safe}";
        var path = Path.Combine(folder, stem + ".gif");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.gif");
        return path;
    }
}
