using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Gui;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// The user interface's TrueType font, rasterised at the pixel sizes actually drawn so labels stay
/// sharp at any window size. Sizes are rounded to <see cref="SizeStep"/> pixels and a few are kept
/// alive, the least recently used going first. When the font file is missing or unreadable the
/// built-in pixel font is used instead, with one warning.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The bundled font, next to the executable.</summary>
    public const string DefaultRelativePath = "Fonts/DejaVuSans-Bold.ttf";

    public const int SizeStep = 2;
    public const int MinSize = 8;
    public const int MaxSize = 256;
    // A screen uses about ten sizes (the main menu nine); fewer slots than that reload fonts every frame.
    public const int Capacity = 16;

    private struct Entry
    {
        public int Size;
        public Font Font;
        public long LastUsed;
        // The outline glyph set, made the first time this size is drawn outlined.
        public Font Outline;
        public bool OutlineMade;
        public bool OutlineFailed;
    }

    // Printable ASCII and Latin-1, and the euro sign: every label the game has, and names a player may type.
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly Log _log;
    private readonly byte[]? _data;
    private readonly Entry[] _entries = new Entry[Capacity];
    private int _count;
    private long _uses;
    private bool _failed;

    public FontLibrary(string path, Log log)
    {
        _log = log;
        Path = path;
        try
        {
            _data = File.ReadAllBytes(path);
            if (_data.Length == 0) throw new InvalidDataException("the file is empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _data = null;
            string why = ex is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : ex.Message;
            _log.Warning($"Font: cannot read '{path}' ({why}); the interface uses the built-in font");
        }
    }

    /// <summary>The bundled font next to the running game.</summary>
    public static FontLibrary OpenDefault(Log log) =>
        new(System.IO.Path.Combine(AppContext.BaseDirectory, DefaultRelativePath), log);

    public string Path { get; }

    /// <summary>Text is drawn with raylib's built-in font (the TrueType font could not be used).</summary>
    public bool UsesBuiltInFont => _data is null || _failed;

    /// <summary>Fonts rasterised over the run (a number that keeps growing in a steady scene means the cache is too small).</summary>
    public int Loads { get; private set; }

    /// <summary>
    /// The number of the frame being drawn. With it, a size is rasterised only once it has been drawn a few
    /// frames running (see <see cref="SteadySizes"/>); without it, as soon as it is asked for.
    /// </summary>
    public Func<long>? Frame { get; set; }

    private readonly SteadySizes _steady = new();

    /// <summary>The pixel size a font is rasterised at for text drawn <paramref name="pixels"/> high.</summary>
    public static int RoundSize(float pixels)
    {
        if (!float.IsFinite(pixels)) return MinSize;
        int s = (int)MathF.Round(pixels / SizeStep) * SizeStep;
        return Math.Clamp(s, MinSize, MaxSize);
    }

    /// <summary>Space between letters for text drawn this high.</summary>
    public float Spacing(float pixels) => UsesBuiltInFont ? pixels / 10f : 0f;

    /// <summary>The font for text drawn <paramref name="pixels"/> high; needs the window to be open.</summary>
    public Font Get(float pixels)
    {
        if (UsesBuiltInFont) return Raylib.GetFontDefault();
        int size = RoundSize(pixels);
        _uses++;
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Size != size) continue;
            _entries[i].LastUsed = _uses;
            return _entries[i].Font;
        }
        if (Frame is { } frame && _count > 0 && !_steady.Settled(size, frame()))
        {
            // A size on its way somewhere (a label springing up): the nearest one at hand, drawn scaled.
            Span<int> sizes = stackalloc int[Capacity];
            for (int i = 0; i < _count; i++) sizes[i] = _entries[i].Size;
            int near = SteadySizes.Nearest(sizes[.._count], size);
            _entries[near].LastUsed = _uses;
            return _entries[near].Font;
        }
        var font = Raylib.LoadFontFromMemory(".ttf", _data!, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            _failed = true;
            _log.Warning($"Font: '{Path}' could not be loaded as a TrueType font; the interface uses the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Loads++;
        int slot;
        if (_count < Capacity) slot = _count++;
        else
        {
            slot = Oldest();
            // Quads already batched may still point at the texture that goes.
            Rlgl.DrawRenderBatchActive();
            Unload(_entries[slot]);
        }
        _entries[slot] = new Entry { Size = size, Font = font, LastUsed = _uses };
        return font;
    }

    /// <summary>
    /// The outline glyph set for a font <see cref="Get"/> returned, made the first time it is asked for
    /// (see <see cref="OutlineAtlas"/>); null for the built-in font or when it cannot be made, and the
    /// caller draws the outline the slow way.
    /// </summary>
    public Font? Outlined(Font fill)
    {
        if (UsesBuiltInFont) return null;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Font.Texture.Id != fill.Texture.Id) continue;
            if (e.OutlineMade) return e.Outline;
            if (e.OutlineFailed) return null;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var made = OutlineAtlas.Make(e.Font, OutlineAtlas.Width(e.Font.BaseSize));
            _outlineTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
            if (made is null)
            {
                e.OutlineFailed = true;
                _log.Warning($"Font: no outline glyphs for size {e.Size}; its outlines are drawn a copy per direction");
                return null;
            }
            e.Outline = made.Value;
            e.OutlineMade = true;
            OutlinesMade++;
            return e.Outline;
        }
        return null;
    }

    private TimeSpan _outlineTime;

    /// <summary>Outline glyph sets made over the run.</summary>
    public int OutlinesMade { get; private set; }

    private static void Unload(in Entry e)
    {
        Raylib.UnloadFont(e.Font);
        if (e.OutlineMade) OutlineAtlas.Unload(e.Outline);
    }

    private int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < _count; i++)
            if (_entries[i].LastUsed < _entries[oldest].LastUsed) oldest = i;
        return oldest;
    }

    public void Dispose()
    {
        if (Loads > 0) _log.Info($"Font: {Loads} sizes rasterised, {OutlinesMade} outline glyph sets made in {_outlineTime.TotalMilliseconds:0} ms");
        for (int i = 0; i < _count; i++) Unload(_entries[i]);
        _count = 0;
        OutlinesMade = 0;
        Loads = 0;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(0x20AC);
        return list.ToArray();
    }
}
