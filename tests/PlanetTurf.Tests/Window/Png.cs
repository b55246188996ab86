/*
 * Turns a screenshot into a flat RGBA array, four bytes per pixel from the top row down, which
 * tests index as ((y * w) + x) * 4. Read walks the chunks of the file, gathers the compressed
 * image data, inflates it, then undoes the row filters from top to bottom, with Paeth as the
 * predictor for filter 4. RGB images are widened at the end, so callers see one layout for both
 * colour types.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PlanetTurf.Tests.Window;

/// <summary>Just enough PNG decoding (8-bit RGB/RGBA, no interlace) to look at screenshots in tests.</summary>
internal static class Png
{
    public static (int Width, int Height, byte[] Rgba) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // Chunks start after the 8-byte PNG signature.
        var pos = 8;
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || body[12] != 0 || (colorType != 2 && colorType != 6))
                {
                    throw new NotSupportedException("Only 8-bit RGB(A) non-interlaced PNGs");
                }
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so they are joined before
                // inflating.
                idat.Write(body);
            }

            // Length, type and CRC take 4 bytes each around the body: a 13-byte IHDR moves pos by
            // 25.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var bpp = colorType == 6 ? 4 : 3;
        var stride = width * bpp;
        var pixels = new byte[stride * height];
        var prev = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // A filter byte precedes each row: at 1280 RGB pixels the stride is 3840, so rows
            // start 3841 bytes apart.
            var filter = bytes[y * (stride + 1)];
            var line = bytes.AsSpan((y * (stride + 1)) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                // Left, above and upper-left bytes, already decoded; neighbours outside the image
                // count as 0, which the zeroed prev gives the first row.
                int a = x >= bpp ? cur[x - bpp] : 0;
                int b = prev[x];
                int c = x >= bpp ? prev[x - bpp] : 0;
                var v = filter switch
                {
                    1 => line[x] + a,
                    2 => line[x] + b,
                    3 => line[x] + ((a + b) / 2),
                    4 => line[x] + Paeth(a, b, c),
                    _ => line[x],
                };
                // The cast wraps modulo 256, as PNG filters require: 200 + 100 becomes 44.
                cur[x] = (byte)v;
            }

            cur.CopyTo(prev);
        }

        if (bpp == 4)
        {
            return (width, height, pixels);
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[(i * 4) + 0] = pixels[(i * 3) + 0];
            rgba[(i * 4) + 1] = pixels[(i * 3) + 1];
            rgba[(i * 4) + 2] = pixels[(i * 3) + 2];
            rgba[(i * 4) + 3] = 255;
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances 8, 2, 6, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
