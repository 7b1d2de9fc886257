/*
 * Decodes a PNG into one RGBA byte array and computes simple image statistics from it. Load walks
 * the file's chunks, gathers the compressed image data, inflates it in one go, then undoes the row
 * filters from top to bottom, since each row may depend on the one above. The private constructor
 * makes Load the way in, and the statistics methods read the finished pixels, four bytes each, row
 * by row from the top.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Knockabout.Desktop.Tests;

/// <summary>A small PNG reader for the smoke tests: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            // PNG integers are big-endian. A length that runs past the end of the data makes the
            // AsSpan below throw.
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                colorType = body[9];
                if (colorType is not (2 or 6)) throw new InvalidDataException($"PNG colour type {colorType} is not read here");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Skips the body plus 12 bytes: 4 of length, 4 of type and 4 of checksum.
            pos += 12 + len;
        }
        // Each inflated row is one filter byte followed by stride bytes. An RGB image 10 pixels
        // wide has a stride of 30, so its rows start 31 bytes apart.
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect for the row above the first.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The row is decoded in place from left to right, so cur[i - bpp] is already a
                // finished value. Neighbours left of the first pixel count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * bpp];
                rgba[o + 1] = cur[x * bpp + 1];
                rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a=10, b=20,
        // c=15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the brightness, 0..255.</summary>
    public double LuminanceSpread()
    {
        double sum = 0, sum2 = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double l = 0.299 * Rgba[i * 4] + 0.587 * Rgba[i * 4 + 1] + 0.114 * Rgba[i * 4 + 2];
            sum += l;
            sum2 += l * l;
        }
        double mean = sum / n;
        // Rounding can take the variance of a flat image slightly below zero, and Sqrt would then
        // give NaN.
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }

    /// <summary>How many different colours there are, each channel cut to 5 bits.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the three 5-bit channels into one int key: pure red becomes 31 << 10 = 31744.
        // Values 0 to 7 of a channel count as the same.
        for (int i = 0; i < Width * Height; i++)
            seen.Add((Rgba[i * 4] >> 3) << 10 | (Rgba[i * 4 + 1] >> 3) << 5 | Rgba[i * 4 + 2] >> 3);
        return seen.Count;
    }

    /// <summary>Mean colour of a band of rows (fractions of the height).</summary>
    public (double R, double G, double B) MeanColour(double fromRow, double toRow)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        // Both bounds are truncated and the end row is left out: 0.5 to 1 of 90 rows covers rows
        // 45 to 89. A band without rows divides 0 by 0 and gives NaN.
        for (int y = (int)(fromRow * Height); y < (int)(toRow * Height); y++)
        for (int x = 0; x < Width; x++)
        {
            int o = (y * Width + x) * 4;
            r += Rgba[o]; g += Rgba[o + 1]; b += Rgba[o + 2];
            n++;
        }
        return (r / n, g / n, b / n);
    }
}
