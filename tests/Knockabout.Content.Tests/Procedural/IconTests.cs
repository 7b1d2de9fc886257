/*
 * Checks the icon art by sampling its colours, and the PNG, ICO and ICNS files by parsing the
 * bytes back. The art is drawn once for all needed sizes and shared by the tests through At.
 * ReadPng is the common base of the file tests: the two container tests walk their directory or
 * entries and hand it each embedded image.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Knockabout.Content.Procedural;
using Knockabout.Engine.Rendering;

namespace Knockabout.Content.Tests.Procedural;

/// <summary>The game's icon: the same picture at every size, and files each desktop reads back as written.</summary>
public sealed class IconTests
{
    /// <summary>
    /// The three platforms' sizes merged, so a size used by several is drawn once. At finds a
    /// picture by its position in this list, which relies on IconArt.Make returning them in the
    /// same order.
    /// </summary>
    private static readonly int[] AllSizes = IconFiles.LinuxSizes.Concat(IconFiles.WindowsSizes)
        .Concat(IconFiles.MacTypes.Select(t => t.Size)).Distinct().Order().ToArray();

    private static readonly Lazy<Texture2D[]> Art = new(() => IconArt.Make(AllSizes));

    /// <summary>
    /// Only sizes in AllSizes can be asked for; for any other, IndexOf gives -1 and the array
    /// access throws.
    /// </summary>
    private static Texture2D At(int size) => Art.Value[Array.IndexOf(AllSizes, size)];

    /// <summary>
    /// Takes a position as fractions of the picture, so one test point fits all sizes. At size 16,
    /// (0.4, 0.5) is x 6, y 8 and byte (8 * 16 + 6) * 4 = 536. The clamp keeps a fraction of 1 on
    /// the last pixel.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(Texture2D t, float fx, float fy)
    {
        int x = Math.Min(t.Width - 1, (int)(fx * t.Width)), y = Math.Min(t.Height - 1, (int)(fy * t.Height));
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Fact]
    public void Every_size_is_a_tile_clear_at_the_corners_with_the_yellow_letter_on_it()
    {
        foreach (int size in AllSizes)
        {
            var t = At(size);
            Assert.Equal((size, size), (t.Width, t.Height));
            // Outside the rounded tile the desktop shows through.
            Assert.True(Pixel(t, 0, 0).A < 8, $"{size}: corner alpha {Pixel(t, 0, 0).A}");
            Assert.True(Pixel(t, 0.99f, 0.99f).A < 8, $"{size}: corner alpha {Pixel(t, 0.99f, 0.99f).A}");
            // The tile's edge is solid and bluish; the letter's stem left of the centre is yellow.
            var sky = Pixel(t, 0.5f, 0.16f);
            Assert.True(sky.A > 240 && sky.B > sky.R, $"{size}: tile top {sky}");
            var stem = Pixel(t, 0.4f, 0.5f);
            Assert.True(stem.A > 240 && stem.R > 200 && stem.G > 120 && stem.B < 120, $"{size}: letter {stem}");
        }
    }

    [Fact]
    public void Sizes_out_of_range_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Make(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => IconArt.Make(IconArt.MasterSize + 1));
    }

    // A PNG reader of just what the writer makes: every chunk's CRC checked, the rows inflated back.
    private static (int W, int H, byte[] Rgba) ReadPng(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "PNG signature");
        int pos = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        var types = new List<string>();
        while (pos < png.Length)
        {
            // A chunk is a big-endian length, a four-letter type, the data and a CRC. The length
            // counts the data alone, while the CRC covers type and data.
            int len = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            var typeAndData = png.Slice(pos + 4, 4 + len);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
            // Crc32 carries a running value, so the caller supplies the all-ones start and the
            // final inversion.
            Assert.Equal(IconFiles.Crc32(0xFFFFFFFFu, typeAndData) ^ 0xFFFFFFFFu, crc);
            var data = typeAndData[4..];
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Eight bits per channel, colour type 6 (RGBA), then the standard compression and
                // filter methods and no interlacing. The row arithmetic below holds only for this
                // layout.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, data[8..13].ToArray());
            }
            if (type == "IDAT") idat.Write(data);
            types.Add(type);
            // 12 is the length, type and CRC fields together, so an empty IEND still moves on by
            // 12 and ends the loop.
            pos += 12 + len;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], types);
        // Without the rewind the inflater would start at the end of the stream and find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its pixels: at 16 by 16 that is 16 * 65 = 1040
        // bytes.
        Assert.Equal(h * (w * 4 + 1), rows.Length);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Filter 0 means the row is stored as it is, so a plain copy restores the pixels.
            Assert.Equal(0, rows[y * (w * 4 + 1)]);
            Array.Copy(rows, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void A_png_reads_back_pixel_for_pixel(int size)
    {
        var t = At(size);
        var (w, h, rgba) = ReadPng(IconFiles.Png(t));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(t.Pixels, rgba);
    }

    [Fact]
    public void The_ico_lists_each_windows_size_with_its_png_where_the_directory_says()
    {
        var images = IconFiles.WindowsSizes.Select(At).ToArray();
        var ico = IconFiles.Ico(images);
        Assert.Equal((0, 1, images.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        // The first image must start right after the 6 byte header and the 16 byte directory
        // entries. From there end follows each image, so a gap, an overlap or trailing bytes fail
        // the test.
        int end = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int e = 6 + 16 * i;
            int size = images[i].Width;
            // 256 is stored as 0 in the byte-wide fields.
            Assert.Equal(size == 256 ? 0 : size, ico[e]);
            Assert.Equal(size == 256 ? 0 : size, ico[e + 1]);
            Assert.Equal(32, BitConverter.ToUInt16(ico, e + 6));
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            Assert.Equal(end, offset);
            var (w, _, _) = ReadPng(ico.AsSpan(offset, length));
            Assert.Equal(size, w);
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
        // 512 does not fit the byte-wide size fields, where 0 already stands for 256.
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([At(512)]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([]));
    }

    [Fact]
    public void The_icns_carries_every_type_at_its_size_and_lengths_that_add_up()
    {
        var icns = IconFiles.Icns(IconFiles.MacTypes.Select(t => (t.Type, At(t.Size))).ToArray());
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        int pos = 8;
        var seen = new List<(string, int)>();
        while (pos < icns.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, pos, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            // An entry's length includes its own 8 byte header, so the PNG is 8 bytes shorter.
            var (w, h, _) = ReadPng(icns.AsSpan(pos + 8, length - 8));
            Assert.Equal(w, h);
            seen.Add((type, w));
            pos += length;
        }
        Assert.Equal(icns.Length, pos);
        Assert.Equal(IconFiles.MacTypes, seen.ToArray());
        // The type field is four bytes wide, so a three-letter type must be refused.
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([("ic7", At(128))]));
    }
}
