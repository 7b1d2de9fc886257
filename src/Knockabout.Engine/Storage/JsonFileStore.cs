using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Storage;

/// <summary>
/// The persistent store on disk: one indented JSON object of key → integer, keys sorted so the file
/// diffs stably. <see cref="Commit"/> writes atomically (a unique temporary file in the same folder,
/// flushed to disk, renamed over the old file, then the folder flushed), so a crash leaves either the
/// old file or the new one. A damaged file (not valid JSON, not a regular file, far too large) is moved
/// aside under a dated name, an error is logged, and play starts from an empty store; it is never
/// written over. A file that exists but cannot be opened (no permission) is sound as far as anyone
/// knows: it is left where it is, and nothing is saved in this run, so the player's progress is still
/// there once the trouble is fixed.
/// </summary>
public sealed class JsonFileStore : IKeyValueStore
{
    /// <summary>The file name the game keeps its progress in, inside the data folder.</summary>
    public const string DefaultFileName = "progress.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for people to read, not for a web page: keep keys and text as written.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string _folder;
    private readonly Func<string, byte[]> _readFile;

    // Set when an unreadable file could not be moved aside: writing would destroy it.
    private string? _blockedReason;

    /// <param name="path">The store's file.</param>
    /// <param name="log">Where trouble with the file is reported.</param>
    /// <param name="readFile">Reads the file at start-up; the tests pass one that fails as a real disk can.</param>
    /// <param name="readOnly">
    /// Reads the values and never touches the folder: no leftovers removed, a damaged file not moved, and
    /// <see cref="Commit"/> writes nothing. For a game that shares its data folder with another one
    /// running, whose saves it must not undo.
    /// </param>
    public JsonFileStore(string path, Log log, Func<string, byte[]>? readFile = null, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        _folder = Path.GetDirectoryName(FilePath)!;
        _log = log;
        _readFile = readFile ?? (p => RegularFile.ReadAllBytes(p));
        IsReadOnly = readOnly;
        if (!readOnly) RemoveLeftoverTempFiles();
        Load();
    }

    /// <summary>Opened to read only: this run saves nothing, and says nothing more about it.</summary>
    public bool IsReadOnly { get; }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved at load, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public bool IsDirty { get; private set; }

    /// <summary>False when the file could not be read and is kept as it is: this run saves nothing.</summary>
    public bool CanSave => _blockedReason is null && !IsReadOnly;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting what is already there writes nothing: games set values every frame.
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count > 0) IsDirty = true;
        _values.Clear();
    }

    /// <summary>
    /// Writes the values when they changed. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be written; the values stay in
    /// memory and the store stays dirty, so a later commit tries again.
    /// </summary>
    public void Commit()
    {
        if (!IsDirty) return;
        if (IsReadOnly)
        {
            // Kept in memory for this run only: the file belongs to the game that holds the folder.
            IsDirty = false;
            return;
        }
        if (_blockedReason is not null) throw new IOException(_blockedReason);
        Directory.CreateDirectory(_folder);
        var temp = Path.Combine(_folder, $"{Path.GetFileName(FilePath)}.tmp-{Guid.NewGuid():N}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    writer.WriteStartObject();
                    var keys = _values.Keys.ToArray();
                    Array.Sort(keys, StringComparer.Ordinal);
                    foreach (var k in keys) writer.WriteNumber(k, _values[k]);
                    writer.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename lasts only once the folder itself is on disk.
        FlushFolder(_folder);
        IsDirty = false;
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = _readFile(FilePath);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (DirectoryNotFoundException)
        {
            return;
        }
        catch (UnsuitableFileException ex) when (ex.Kind == UnsuitableKind.Directory)
        {
            // A folder may hold anything of the player's: neither moved nor written over.
            LeaveAlone($"it {RegularFile.Describe(ex.Kind)}");
            return;
        }
        catch (UnsuitableFileException ex)
        {
            SetAside($"it {RegularFile.Describe(ex.Kind)}");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: the progress in it may be fine once the trouble is fixed.
            LeaveAlone($"it could not be opened ({ex.Message})");
            return;
        }

        var reason = Parse(bytes, _values);
        if (reason is null) return;
        _values.Clear();
        SetAside(reason);
    }

    private void LeaveAlone(string reason)
    {
        _blockedReason = $"the progress file {FilePath} could not be read, so it is kept as it is and this run saves nothing";
        _log.Error($"Saved progress in {FilePath} could not be read: {reason}. It is left where it is, untouched; playing without saved progress, and nothing will be saved this session.");
    }

    /// <summary>Reads the file's values; the reason it is damaged, or null when it is sound.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        // Editors on some systems start the file with a byte order mark; the reader refuses it.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON ({ex.Message})";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"it holds {Describe(doc.RootElement.ValueKind)}, not an object of values";
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    // The parser checks the structure only: bytes that are not UTF-8, or an escaped lone
                    // surrogate, fail when the key is turned into text.
                    return $"key {index} is not valid text (not UTF-8, or half of a surrogate pair)";
                }
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Number)
                    return $"the value of '{name}' is {Describe(v.ValueKind)}, not an integer";
                if (!v.TryGetInt32(out var n))
                    return $"the value of '{name}' ({v.GetRawText()}) is not a whole number from {int.MinValue} to {int.MaxValue}";
                if (!into.TryAdd(name, n))
                    return $"the key '{name}' appears twice";
            }
        }
        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        _ => "nothing",
    };

    private void SetAside(string reason)
    {
        if (IsReadOnly)
        {
            // The game that holds the folder deals with the file; this one only reads.
            _log.Error($"Saved progress in {FilePath} could not be read: {reason}. It is left where it is; starting with no saved progress.");
            return;
        }
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        var ext = Path.GetExtension(FilePath);
        try
        {
            string aside = Path.Combine(_folder, $"{stem}.corrupt-{stamp}{ext}");
            for (int n = 2; File.Exists(aside); n++)
                aside = Path.Combine(_folder, $"{stem}.corrupt-{stamp}-{n}{ext}");
            // Never overwrite an earlier damaged copy: Move without overwrite fails instead.
            File.Move(FilePath, aside, overwrite: false);
            SetAsidePath = aside;
            _log.Error($"Saved progress in {FilePath} could not be read: {reason}. It was moved to {aside}; starting with no saved progress.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _blockedReason = $"the unreadable progress file {FilePath} could not be moved aside ({ex.Message}); it is left as it is and nothing will be saved";
            _log.Error($"Saved progress in {FilePath} could not be read: {reason}. It could not be moved aside ({ex.Message}), so it is left untouched and progress will not be saved this session; starting with no saved progress.");
        }
    }

    private void RemoveLeftoverTempFiles()
    {
        // A crash between writing and renaming leaves a temporary file; the main file is the truth.
        if (!Directory.Exists(_folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(_folder, Path.GetFileName(FilePath) + ".tmp-*"))
                TryDelete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; they are tried again next run.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Flushes a folder's entries to disk; true when that was done (Linux only).</summary>
    internal static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // .NET cannot open a directory as a file; ask libc. Failure only loses the durability of the rename.
        try
        {
            int fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            bool synced = Native.fsync(fd) == 0;
            Native.close(fd);
            return synced;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
