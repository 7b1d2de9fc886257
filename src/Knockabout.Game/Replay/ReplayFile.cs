using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Knockabout.Engine.Input;
using Knockabout.Engine.Replay;
using Knockabout.Engine.Services;
using Knockabout.Engine.Storage;
using Knockabout.Engine.Time;
using Knockabout.Game.Core;

namespace Knockabout.Game.Replay;

/// <summary>
/// A saved play: one JSON file, versioned, with the frames packed and base64-encoded. Reading checks
/// everything (format, version, values, the frames themselves) and says what is wrong.
/// </summary>
public static class ReplayFile
{
    public const string Format = "knockabout-replay";

    /// <summary>The file's layout. 2 added "contentVersion"; a file of version 1 names none, so it is refused.</summary>
    public const int Version = 2;

    /// <summary>Far above any real replay (an hour of play is well under a megabyte).</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>
    /// The longest play a replay may hold, in game time: far beyond any play (they last a minute or two),
    /// and short enough that a file of idle frames cannot keep a headless check running for many minutes.
    /// </summary>
    public const double MaxSeconds = 30 * 60;

    /// <summary>The most frames a replay may hold: its longest play at a thousand frames a second.</summary>
    public const int MaxFrames = (int)MaxSeconds * 1000;

    // The clock never steps a frame by more than this, however long the frame took (GameTime.MaxFrameDelta).
    private const double LongestStep = 0.1;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    // The file as the reader sees it (the writer writes the same members by hand).
#pragma warning disable CS0649 // filled in by the reader
    private sealed class Dto
    {
        public string? format;
        public int version;
        public int contentVersion;
        public string? level;
        public int scene;
        public DateTime recordedAt;
        public uint[]? random;
        public uint[]? particleRandom;
        public int weapon = -1;
        public bool developerPanel;
        public double[]? time;
        public Dictionary<string, JsonElement>? state;
        public Dictionary<string, int>? store;
        public float[]? screen;
        public float[]? pointer;
        public string[]? held;
        public int frameCount;
        public string? frames;
        public Dictionary<string, JsonElement>? outcome;
    }
#pragma warning restore CS0649

    public static string ToJson(PlayRecording r)
    {
        var buffer = Write(r);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // The writer and its buffer are kept (one per thread): a record's replay is written in the frame its
    // play's recording completes, and building the text afresh, or letting the serializer work out the
    // layout by reflection, made up to megabytes of garbage in a play frame.
    private static readonly ThreadLocal<KeptWriter> Kept = new(() => new KeptWriter());

    // The buffer holds a few minutes of play; a longer one grows it once.
    private sealed class KeptWriter
    {
        public readonly ArrayBufferWriter<byte> Buffer = new(256 * 1024);
        public readonly Utf8JsonWriter Writer;

        public KeptWriter() => Writer = new Utf8JsonWriter(Buffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>Makes this thread's buffer and writer now (at start-up), so the first replay written does not make them in its play frame.</summary>
    public static void Warm() => _ = Kept.Value;

    /// <summary>Writes the file's text into the thread's kept buffer and gives it (valid until the next write).</summary>
    private static ArrayBufferWriter<byte> Write(PlayRecording r)
    {
        var kept = Kept.Value!;
        var buffer = kept.Buffer;
        buffer.ResetWrittenCount();
        var w = kept.Writer;
        w.Reset(buffer);
        var s = r.state;
        var o = r.outcome;
        var f = r.frames;
        // The members in the order the reader's fields are declared, as the serializer wrote them.
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteNumber("contentVersion", ContentVersion.Current);
        w.WriteString("level", r.level);
        w.WriteNumber("scene", r.scene);
        w.WriteString("recordedAt", r.recordedAt);
        WriteRandom(w, "random", r.random);
        WriteRandom(w, "particleRandom", r.particleRandom);
        w.WriteNumber("weapon", r.weapon);
        w.WriteBoolean("developerPanel", r.developerPanel);
        w.WriteStartArray("time");
        w.WriteNumberValue(r.time.Time);
        w.WriteNumberValue(r.time.UnscaledTime);
        w.WriteNumberValue(r.time.FixedTime);
        w.WriteNumberValue(r.time.Accumulator);
        w.WriteNumberValue((double)r.time.Scale);
        w.WriteEndArray();
        w.WriteStartObject("state");
        w.WriteBoolean("bCanShoot", s.bCanShoot);
        w.WriteNumber("currentWeaponID", s.currentWeaponID);
        w.WriteNumber("moneyCount", s.moneyCount);
        w.WriteNumber("moneyEearn", s.moneyEearn);
        w.WriteNumber("lethalFalls", s.lethalFalls);
        w.WriteNumber("falls", s.falls);
        w.WriteNumber("currentLevel", s.currentLevel);
        w.WriteNumber("levelForLoad", s.levelForLoad);
        w.WriteBoolean("bFirst", s.bFirst);
        w.WriteNumber("soundLevel", s.soundLevel);
        w.WriteNumber("musicLevel", s.musicLevel);
        w.WriteEndObject();
        w.WriteStartObject("store");
        foreach (var kv in r.store) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartArray("screen");
        w.WriteNumberValue(f.StartScreen.X);
        w.WriteNumberValue(f.StartScreen.Y);
        w.WriteEndArray();
        w.WriteStartArray("pointer");
        w.WriteNumberValue(f.StartPointer.X);
        w.WriteNumberValue(f.StartPointer.Y);
        w.WriteEndArray();
        w.WriteStartArray("held");
        foreach (var k in f.StartHeld) w.WriteStringValue(KeyName(k));
        w.WriteEndArray();
        w.WriteNumber("frameCount", f.FrameCount);
        w.WriteBase64String("frames", f.PackedFrames);
        w.WriteStartObject("outcome");
        w.WriteNumber("playFrame", o.playFrame);
        w.WriteNumber("hits", o.hits);
        w.WriteNumber("hardestHit", o.hardestHit);
        w.WriteNumber("hardestHitFrame", o.hardestHitFrame);
        w.WriteNumber("fallFrame", o.fallFrame);
        w.WriteNumber("stopFrame", o.stopFrame);
        w.WriteBoolean("bossDied", o.bossDied);
        w.WriteNumber("moneyEarned", o.moneyEarned);
        w.WriteStartArray("hitLog");
        foreach (var h in o.hitLog)
        {
            w.WriteStartArray();
            w.WriteNumberValue(h.Frame);
            w.WriteNumberValue(h.Money);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return buffer;
    }

    private static void WriteRandom(Utf8JsonWriter w, string name, RandomState state)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(state.S0);
        w.WriteNumberValue(state.S1);
        w.WriteNumberValue(state.S2);
        w.WriteNumberValue(state.S3);
        w.WriteEndArray();
    }

    // The names of keys held at a play's start, made once each.
    private static readonly Dictionary<Key, string> KeyNames = Enum.GetValues<Key>().Distinct().ToDictionary(k => k, k => k.ToString());

    private static string KeyName(Key k) => KeyNames.TryGetValue(k, out var name) ? name : k.ToString();

    /// <summary>Reads a saved play from a file.</summary>
    /// <exception cref="InvalidDataException">The file is not a replay this version can play; the message says why.</exception>
    /// <exception cref="IOException">The file cannot be read (missing, a directory, too large).</exception>
    public static PlayRecording Load(string path)
    {
        var bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        // Editors on some systems start a file with a byte order mark, which the reader refuses.
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Parse(Encoding.UTF8.GetString(bytes, start, bytes.Length - start));
    }

    /// <inheritdoc cref="Load"/>
    public static PlayRecording Parse(string json)
    {
        Dto? d;
        try
        {
            d = JsonSerializer.Deserialize<Dto>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"not a readable replay ({Short(ex.Message)})", ex);
        }
        if (d is null || d.format != Format) throw new InvalidDataException("not a Knockabout replay");
        if (d.version > Version) throw new InvalidDataException($"made by a newer version of the game (replay version {d.version}; this game plays version {Version})");
        if (d.version < 1) throw new InvalidDataException($"replay version {d.version} does not exist");
        if (d.version < Version)
            throw new InvalidDataException($"made by an earlier version of the game (replay version {d.version}, from before replays carried the game's content version; this game plays version {Version}), whose plays may go otherwise: it cannot be replayed here");
        // Played on other rules or levels, the same input goes otherwise: refused rather than shown wrong.
        if (d.contentVersion <= 0) throw new InvalidDataException("the game's content version is missing");
        if (d.contentVersion != ContentVersion.Current)
            throw new InvalidDataException($"made by another version of the game (content version {d.contentVersion}; this is content version {ContentVersion.Current}), whose plays go otherwise: it cannot be replayed here");
        if (string.IsNullOrWhiteSpace(d.level)) throw new InvalidDataException("names no level");
        if (d.random is not { Length: 4 } || d.random.All(w => w == 0)) throw new InvalidDataException("the random state is missing or damaged");
        if (d.particleRandom is not { Length: 4 } || d.particleRandom.All(w => w == 0)) throw new InvalidDataException("the particles' random state is missing or damaged");
        if (d.weapon < -1) throw new InvalidDataException($"weapon {d.weapon} does not exist");
        // The time scale is played as a float: a double beyond its range would be infinite there.
        if (d.time is not { Length: 5 } || d.time.Any(t => !double.IsFinite(t)) || d.time[4] < 0 || !float.IsFinite((float)d.time[4]))
            throw new InvalidDataException("the clock is missing or damaged");
        // Screens are whole pixels: anything under one would round to a screen of no size.
        if (d.screen is not { Length: 2 } || d.screen.Any(v => !float.IsFinite(v) || v < 1 || v > 100_000)) throw new InvalidDataException("the screen size is missing or damaged");
        if (d.pointer is not { Length: 2 } || d.pointer.Any(v => !float.IsFinite(v))) throw new InvalidDataException("the pointer is missing or damaged");
        if (d.frameCount <= 0 || d.frames is null) throw new InvalidDataException("holds no frames");
        if (d.frameCount > MaxFrames) throw new InvalidDataException($"it holds {d.frameCount} frames, more than the {MaxFrames} a replay may hold");
        var held = new List<Key>();
        foreach (var name in d.held ?? [])
        {
            if (name is null) throw new InvalidDataException("'held' is damaged (a key that is null)");
            if (!Enum.TryParse<Key>(name, out var k) || !Enum.IsDefined(k) || k == Key.None || name.Contains(','))
                throw new InvalidDataException($"'{Short(name)}' is not a key");
            held.Add(k);
        }
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(d.frames);
        }
        catch (FormatException)
        {
            throw new InvalidDataException("the frames are damaged (not base64)");
        }
        InputRecording frames;
        try
        {
            frames = InputRecording.FromSaved(packed, d.frameCount, new Vector2(d.pointer[0], d.pointer[1]), new Vector2(d.screen[0], d.screen[1]), held);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"the frames are damaged: {ex.Message}");
        }
        double seconds = GameSeconds(frames);
        if (seconds > MaxSeconds) throw new InvalidDataException($"the play lasts {Minutes(seconds)}, longer than the {Minutes(MaxSeconds)} a replay may last");
        var st = d.state ?? throw new InvalidDataException("the game state is missing");
        var oc = d.outcome ?? throw new InvalidDataException("the outcome is missing");
        var r = new PlayRecording
        {
            scene = d.scene,
            level = d.level,
            recordedAt = d.recordedAt,
            random = new RandomState(d.random[0], d.random[1], d.random[2], d.random[3]),
            particleRandom = new RandomState(d.particleRandom[0], d.particleRandom[1], d.particleRandom[2], d.particleRandom[3]),
            weapon = d.weapon,
            developerPanel = d.developerPanel,
            time = new TimeSnapshot(d.time[0], d.time[1], d.time[2], d.time[3], (float)d.time[4]),
            state = new GameStateSnapshot(
                Get<bool>(st, "bCanShoot"), Get<int>(st, "currentWeaponID"), Get<int>(st, "moneyCount"), Get<int>(st, "moneyEearn"),
                Get<int>(st, "lethalFalls"), Get<int>(st, "falls"), Get<int>(st, "currentLevel"), Get<int>(st, "levelForLoad"),
                Get<bool>(st, "bFirst"), Get<float>(st, "soundLevel"), Get<float>(st, "musicLevel")),
            frames = frames,
            complete = true,
        };
        foreach (var kv in d.store ?? []) r.store[kv.Key] = kv.Value;
        var o = r.outcome;
        o.playFrame = Get<int>(oc, "playFrame");
        o.hits = Get<int>(oc, "hits");
        o.hardestHit = Get<float>(oc, "hardestHit");
        o.hardestHitFrame = Get<int>(oc, "hardestHitFrame");
        o.fallFrame = Get<int>(oc, "fallFrame");
        o.stopFrame = Get<int>(oc, "stopFrame");
        o.bossDied = Get<bool>(oc, "bossDied");
        o.moneyEarned = Get<int>(oc, "moneyEarned");
        foreach (var h in Get<int[][]>(oc, "hitLog"))
        {
            if (h is not { Length: 2 } || h[0] < 0 || h[0] >= frames.FrameCount) throw new InvalidDataException("'hitLog' is damaged");
            o.hitLog.Add(new PlayHit(h[0], h[1]));
        }
        if (o.hitLog.Count != o.hits) throw new InvalidDataException($"'hitLog' holds {o.hitLog.Count} hits, not {o.hits}");
        return r;
    }

    // The game time the frames step, as the clock takes each step.
    private static double GameSeconds(InputRecording frames)
    {
        double total = 0;
        var reader = frames.Read();
        while (reader.Next(out var frame)) total += Math.Min(frame.Delta, LongestStep);
        return total;
    }

    private static string Minutes(double seconds)
    {
        long s = (long)Math.Round(seconds);
        return s % 60 == 0 ? $"{s / 60} min" : $"{s / 60} min {s % 60} s";
    }

    // A game killed between writing and renaming leaves its temporary file. One older than a minute is no
    // save in progress (a save takes milliseconds), so another game's write in flight is left alone.
    private static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*.json.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > TimeSpan.FromMinutes(1)) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless: tried again at the next save.
        }
    }

    private static T Get<T>(Dictionary<string, JsonElement> values, string name)
    {
        if (!values.TryGetValue(name, out var e)) throw new InvalidDataException($"'{name}' is missing");
        try
        {
            return e.Deserialize<T>() ?? throw new InvalidDataException($"'{name}' is empty");
        }
        catch (JsonException)
        {
            throw new InvalidDataException($"'{name}' is not a {typeof(T).Name.ToLowerInvariant()}");
        }
    }

    private static string Short(string text) => text.Length <= 120 ? text : text[..120] + "...";

    /// <summary>Writes a play to this path (atomically: a temporary file renamed over what was there).</summary>
    public static void SaveAs(PlayRecording r, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        try
        {
            var text = Write(r).WrittenSpan;
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write))
                RandomAccess.Write(file, text, 0);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>Writes a play into a folder as "&lt;date&gt;-&lt;level&gt;.json" (atomically) and gives its path.</summary>
    public static string Save(PlayRecording r, string folder, DateTime now) => Save(r, folder, now, File.WriteAllText);

    // write puts the text in a file; the tests pass one that fails as a full disk does.
    internal static string Save(PlayRecording r, string folder, DateTime now, Action<string, string> write)
    {
        Directory.CreateDirectory(folder);
        RemoveLeftovers(folder);
        string safeLevel = new string(r.level.Where(char.IsLetterOrDigit).ToArray());
        if (safeLevel.Length == 0) safeLevel = "level";
        string stem = $"{now:yyyyMMdd-HHmmss}-{safeLevel}";
        string path = Path.Combine(folder, stem + ".json");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.json");
        string temp = path + ".tmp";
        try
        {
            write(temp, ToJson(r));
            File.Move(temp, path, overwrite: false);
        }
        catch
        {
            // A full disk leaves half a file: nothing else would ever remove it.
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
        return path;
    }
}
