using System.Buffers.Binary;
using System.IO.Compression;

namespace Keyfall.Desktop;

/// <summary>
/// Decodes the PNG pictures the game ships (8 bits per channel, not interlaced: grey, grey with alpha,
/// RGB, RGBA or palette) to premultiplied RGBA, with the runtime's native inflate, several times faster
/// than a managed decoder. It runs on loader threads. Other PNG kinds give false, and the caller falls
/// back to the framework's decoder.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Decodes a whole file; false for a PNG kind it does not handle. Throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static bool TryDecode(byte[] file, out int width, out int height, out byte[] pixels)
    {
        width = 0;
        height = 0;
        pixels = Array.Empty<byte>();
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return false;
        }
        var header = ReadHeader(file);
        if (header == null)
        {
            return false;
        }
        var (w, h, colourType) = header.Value;
        var channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (channels == 0 || (long)w * h > 64L * 1024 * 1024)
        {
            return false;
        }
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var data = new MemoryStream();
        var offset = 8;
        while (offset + 12 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset));
            if (length < 0 || offset + 12 + (long)length > file.Length)
            {
                throw new InvalidDataException("PNG chunk runs past the end of the file");
            }
            var type = file.AsSpan(offset + 4, 4);
            var body = file.AsSpan(offset + 8, length);
            if (type.SequenceEqual("IDAT"u8))
            {
                data.Write(body);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (colourType != 3)
                {
                    // A colour key on grey or RGB pictures: rare, left to the framework's decoder.
                    return false;
                }
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            offset += 12 + length;
        }
        if (colourType == 3 && palette == null)
        {
            throw new InvalidDataException("PNG palette picture without a palette");
        }
        var stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        data.Position = 0;
        using (var inflate = new ZLibStream(data, CompressionMode.Decompress))
        {
            inflate.ReadExactly(raw);
        }
        Unfilter(raw, stride, h, channels);
        pixels = new byte[w * h * 4];
        Expand(raw, stride, w, h, colourType, palette, paletteAlpha, pixels);
        width = w;
        height = h;
        return true;
    }

    private static (int Width, int Height, int ColourType)? ReadHeader(byte[] file)
    {
        if (!file.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }
        var width = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(16));
        var height = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(20));
        var bitDepth = file[24];
        var colourType = file[25];
        var interlace = file[28];
        if (width <= 0 || height <= 0 || bitDepth != 8 || interlace != 0)
        {
            return null;
        }
        return (width, height, colourType);
    }

    /// <summary>Undoes the per-line filters in place; each line is a filter byte then <paramref name="stride"/> bytes.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var previous = Span<byte>.Empty;
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var line = raw.AsSpan(start + 1, stride);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < line.Length; i++)
                    {
                        line[i] += line[i - bpp];
                    }
                    break;
                case 2:
                    if (y > 0)
                    {
                        for (var i = 0; i < line.Length; i++)
                        {
                            line[i] += previous[i];
                        }
                    }
                    break;
                case 3:
                    for (var i = 0; i < line.Length; i++)
                    {
                        var left = i >= bpp ? line[i - bpp] : 0;
                        var up = y > 0 ? previous[i] : 0;
                        line[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (var i = 0; i < line.Length; i++)
                    {
                        int left = i >= bpp ? line[i - bpp] : 0;
                        int up = y > 0 ? previous[i] : 0;
                        int upLeft = i >= bpp && y > 0 ? previous[i - bpp] : 0;
                        line[i] += Paeth(left, up, upLeft);
                    }
                    break;
                default:
                    throw new InvalidDataException("PNG line filter " + filter + " is unknown");
            }
            previous = line;
        }
    }

    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return (byte)a;
        }
        return (byte)(pb <= pc ? b : c);
    }

    /// <summary>Writes RGBA with the colour multiplied by alpha, as the sprite batch's blending expects.</summary>
    private static void Expand(byte[] raw, int stride, int width, int height, int colourType, byte[]? palette, byte[]? paletteAlpha, byte[] pixels)
    {
        var o = 0;
        for (var y = 0; y < height; y++)
        {
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                byte r, g, b, a;
                switch (colourType)
                {
                    case 0:
                        r = g = b = line[x];
                        a = 255;
                        break;
                    case 2:
                        r = line[x * 3];
                        g = line[x * 3 + 1];
                        b = line[x * 3 + 2];
                        a = 255;
                        break;
                    case 3:
                        var index = line[x];
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException("PNG palette index out of range");
                        }
                        r = palette[index * 3];
                        g = palette[index * 3 + 1];
                        b = palette[index * 3 + 2];
                        a = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        r = g = b = line[x * 2];
                        a = line[x * 2 + 1];
                        break;
                    default:
                        r = line[x * 4];
                        g = line[x * 4 + 1];
                        b = line[x * 4 + 2];
                        a = line[x * 4 + 3];
                        break;
                }
                if (a != 255)
                {
                    r = Premultiply(r, a);
                    g = Premultiply(g, a);
                    b = Premultiply(b, a);
                }
                pixels[o] = r;
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = a;
                o += 4;
            }
        }
    }

    // The rounding of the framework's own premultiplication, so pictures look the same whichever decoder read them.
    private static byte Premultiply(byte channel, byte alpha) => (byte)(channel * alpha / 255);
}
