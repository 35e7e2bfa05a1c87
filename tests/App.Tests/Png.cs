/*
 * Turns a PNG file into a plain RGBA array that tests can read by pixel. Load is the way in, as
 * the constructor is private: it checks the signature, walks the chunks, joins and inflates the
 * compressed data, undoes each row's filter and widens RGB to RGBA. The indexer, AssertNear and
 * SamePixels then read that array, which nothing changes after construction. Chunk checksums are
 * passed over without being compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Mathematics;

namespace App.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to read back the game's screenshots.</summary>
public sealed class Png
{
    /// <summary>
    /// Rows from the top, four bytes a pixel without padding, so the length is Width * Height * 4
    /// whether or not the file had alpha.
    /// </summary>
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), y down from the top-left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // With a Width of 540, pixel (10, 2) starts at (2 * 540 + 10) * 4 = 4360. Keep x below
            // Width: x equal to Width lands on the first pixel of the next row instead of failing.
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    /// <summary>Fails, naming <paramref name="what"/>, unless the pixel at (x, y) is within <paramref name="tolerance"/> of the colour in red, green and blue.</summary>
    public void AssertNear(string what, int x, int y, string hex, int tolerance)
    {
        var want = Color.FromHex(hex);
        var actual = this[x, y];
        var close = Near(actual.R, want.R) && Near(actual.G, want.G) && Near(actual.B, want.B);
        Assert.True(close, $"{what} at ({x}, {y}): expected about {hex}, found #{actual.R:X2}{actual.G:X2}{actual.B:X2}");

        // The wanted channel runs from 0 to 1 and is scaled to a byte before comparing. The
        // tolerance is inclusive and applies to each channel by itself, not to their sum.
        bool Near(byte found, float channel) => Math.Abs(found - (int)MathF.Round(channel * 255f)) <= tolerance;
    }

    /// <summary>
    /// The sizes are compared first because a 2 by 8 and a 4 by 4 picture hold equally many bytes.
    /// Alpha counts here, unlike in AssertNear.
    /// </summary>
    public bool SamePixels(Png other) => Width == other.Width && Height == other.Height && _rgba.AsSpan().SequenceEqual(other._rgba);

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, and the
        // length counts the body alone. IHDR at 8 with a 13-byte body therefore puts the next
        // chunk at 8 + 12 + 13 = 33. Types without a case below are stepped over.
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var (depth, colour, interlace) = (body[8], body[9], body[12]);
                    if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    {
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced RGB or RGBA is read here (depth {depth}, colour type {colour})");
                    }

                    channels = colour == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The IDAT bodies form one zlib stream that may be cut at any byte, so they
                    // are joined in file order before inflating.
                    idat.Write(body);
                    break;
            }

            pos += 12 + length;
        }

        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        var raw = inflated.ToArray();
        var stride = width * channels;
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes. At 16 pixels of RGBA
            // the stride is 64, so row 2 has its filter at 130 and its data from 131.
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The row above the first one counts as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are bytes of the same channel: a to the left, b above, c above
                // and to the left, with 0 beyond the left edge. They come from the decoded pixels,
                // not from raw, so rows and bytes must be worked through in this order.
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                // The filters work modulo 256, and the cast does the wrapping: 200 + 100 = 300 is
                // stored as 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[(p * 4) + 0] = pixels[(p * channels) + 0];
            rgba[(p * 4) + 1] = pixels[(p * channels) + 1];
            rgba[(p * 4) + 2] = pixels[(p * channels) + 2];
            rgba[(p * 4) + 3] = channels == 4 ? pixels[(p * channels) + 3] : (byte)255;
        }

        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        // Picks the neighbour closest to a + b - c, ties going to a, then b, then c as the PNG
        // format demands; another order would corrupt the rest of the picture. For a = 6, b = 12,
        // c = 10 the estimate is 8, the distances are 2, 4 and 2, and a wins with 6.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
