using System.Buffers.Binary;
using System.IO.Compression;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Procedural;

/// <summary>
/// The icon in the file formats the desktops ask for: PNG (Linux, and inside the others), ICO (the
/// Windows executable's icon) and ICNS (a macOS application's). ICO and ICNS carry their sizes as PNG
/// images, which every Windows since Vista and every macOS since 10.7 reads.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes of the Linux desktop's icon theme folders (hicolor/NxN/apps).</summary>
    public static readonly int[] LinuxSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from: small and large icons, their high-DPI steps and the 256 tile.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Each size of a macOS icon with its ICNS type (the @2x types are the retina steps of the size below).</summary>
    public static readonly (string Type, int Size)[] MacTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An RGBA PNG of the texture.</summary>
    public static byte[] Png(Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var file = new MemoryStream();
        file.Write(PngSignature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = image.Width * 4;
                for (int y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0); // no filter: the icons are small and compress well enough
                    z.Write(image.Pixels, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A Windows icon holding each image (at most 256 pixels a side) as a PNG.</summary>
    public static byte[] Ico(IReadOnlyList<Texture2D> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count is 0 or > ushort.MaxValue) throw new ArgumentException("an icon holds 1 to 65535 images", nameof(images));
        var pngs = images.Select(i => i.Width is < 1 or > 256 || i.Height is < 1 or > 256
            ? throw new ArgumentException($"an ICO image is at most 256 pixels a side (got {i.Width}x{i.Height})", nameof(images))
            : Png(i)).ToArray();
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            // 256 is written as 0: the field is a byte.
            w.Write((byte)(images[i].Width & 0xFF));
            w.Write((byte)(images[i].Height & 0xFF));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>A macOS icon of (type, image) entries, each image a PNG of its type's size.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, Texture2D Image)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var blocks = entries.Select(e => e.Type.Length != 4
            ? throw new ArgumentException($"an ICNS type is four letters (got '{e.Type}')", nameof(entries))
            : (e.Type, Data: Png(e.Image))).ToArray();
        using var file = new MemoryStream();
        var four = new byte[4];
        void Block(string type, int length)
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(four, length);
            file.Write(four);
        }
        Block("icns", 8 + blocks.Sum(b => 8 + b.Data.Length));
        foreach (var (type, data) in blocks)
        {
            Block(type, 8 + data.Length);
            file.Write(data);
        }
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The PNG (zlib) CRC-32 carried on over <paramref name="data"/>, before the final inversion.</summary>
    public static uint Crc32(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Writes every icon file a release needs into <paramref name="folder"/>: <c>knockabout-N.png</c> for
    /// each Linux size, <c>knockabout.png</c> (256), <c>knockabout.ico</c> and <c>knockabout.icns</c>.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var sizes = LinuxSizes.Concat(WindowsSizes).Concat(MacTypes.Select(t => t.Size)).Distinct().Order().ToArray();
        var art = IconArt.Make(sizes);
        Texture2D At(int size) => art[Array.IndexOf(sizes, size)];
        var written = new List<string>();
        void Put(string name, byte[] bytes)
        {
            string path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        foreach (int size in LinuxSizes) Put($"knockabout-{size}.png", Png(At(size)));
        Put("knockabout.png", Png(At(256)));
        Put("knockabout.ico", Ico(WindowsSizes.Select(At).ToArray()));
        Put("knockabout.icns", Icns(MacTypes.Select(t => (t.Type, At(t.Size))).ToArray()));
        return written;
    }
}
