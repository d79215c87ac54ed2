using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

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

    /// <summary>Decodes a whole file at its own size; false for a PNG kind it does not handle. Throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static bool TryDecode(byte[] file, out int width, out int height, out byte[] pixels)
    {
        pixels = Array.Empty<byte>();
        return TryReadSize(file, out width, out height) && TryDecode(file, width, height, out pixels);
    }

    /// <summary>The picture's size from its header; false when the file is not a PNG.</summary>
    public static bool TryReadSize(byte[] file, out int width, out int height)
    {
        var header = IsPng(file) ? ReadHeader(file) : null;
        width = header?.Width ?? 0;
        height = header?.Height ?? 0;
        return header != null;
    }

    /// <summary>
    /// Decodes a file shrunk to <paramref name="newWidth"/> x <paramref name="newHeight"/> (each no larger than its own)
    /// line by line as it is inflated, so a large picture held small never takes its full size in memory;
    /// false for a PNG kind it does not handle. Throws <see cref="InvalidDataException"/> on a damaged file.
    /// </summary>
    public static bool TryDecode(byte[] file, int newWidth, int newHeight, out byte[] pixels)
    {
        pixels = Array.Empty<byte>();
        var header = IsPng(file) ? ReadHeader(file) : null;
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
        // The compressed data is never larger than the file: one buffer, never grown.
        using var data = new MemoryStream(file.Length);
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
        var scaler = new PictureScaler(w, h, newWidth, newHeight);
        // The filters predict from the stored values: each line is unfiltered against the one above
        // as stored, and only a copy of it made premultiplied RGBA.
        var lines = new[] { new byte[stride], new byte[stride] };
        var rgba = new byte[w * 4];
        Span<byte> previous = new byte[stride];
        data.Position = 0;
        using (var inflate = new ZLibStream(data, CompressionMode.Decompress))
        {
            for (var y = 0; y < h; y++)
            {
                var filter = inflate.ReadByte();
                var line = lines[y % 2].AsSpan();
                if (filter < 0)
                {
                    throw new InvalidDataException("PNG picture data ends early");
                }
                inflate.ReadExactly(line);
                Unfilter((byte)filter, line, previous, channels);
                if (colourType == 6)
                {
                    line.CopyTo(rgba);
                    PremultiplyRgba(rgba);
                }
                else
                {
                    Expand(line, rgba, colourType, palette, paletteAlpha);
                }
                scaler.Add(rgba);
                previous = line;
            }
        }
        pixels = scaler.Finish();
        return true;
    }

    private static bool IsPng(byte[] file) => file.Length >= 33 && file.AsSpan(0, 8).SequenceEqual(Signature);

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

    /// <summary>Undoes one line's filter in place, given the line above (zeros above the first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> previous, int bpp)
    {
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
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += previous[i];
                }
                break;
            case 3:
                for (var i = 0; i < bpp; i++)
                {
                    line[i] += (byte)(previous[i] >> 1);
                }
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += (byte)((line[i - bpp] + previous[i]) >> 1);
                }
                break;
            case 4:
                for (var i = 0; i < bpp; i++)
                {
                    line[i] += previous[i];
                }
                UnpaethRest(line, previous, bpp);
                break;
            default:
                throw new InvalidDataException("PNG line filter " + filter + " is unknown");
        }
    }

    /// <summary>
    /// The Paeth filter from the second pixel on, the decoder's hot loop (most lines of our large
    /// pictures use it): each byte predicted from its left, upper and upper-left neighbours by whichever
    /// is nearest to left + upper - upper-left, without branches or bounds checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void UnpaethRest(Span<byte> line, ReadOnlySpan<byte> previous, int bpp)
    {
        fixed (byte* current = line, above = previous)
        {
            var n = line.Length;
            for (var i = bpp; i < n; i++)
            {
                int a = current[i - bpp];
                int b = above[i];
                int c = above[i - bpp];
                var pa = Math.Abs(b - c);
                var pb = Math.Abs(a - c);
                var pc = Math.Abs(a + b - c - c);
                // Ties go to a, then b, as the format says.
                var predicted = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                current[i] = (byte)(current[i] + predicted);
            }
        }
    }

    /// <summary>One line of a grey, grey-alpha, RGB or palette picture as premultiplied RGBA.</summary>
    private static void Expand(ReadOnlySpan<byte> line, Span<byte> output, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        var width = output.Length / 4;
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
                default:
                    r = g = b = line[x * 2];
                    a = line[x * 2 + 1];
                    break;
            }
            if (a != 255)
            {
                r = Premultiply(r, a);
                g = Premultiply(g, a);
                b = Premultiply(b, a);
            }
            output[x * 4] = r;
            output[x * 4 + 1] = g;
            output[x * 4 + 2] = b;
            output[x * 4 + 3] = a;
        }
    }

    /// <summary>The colour of every pixel not fully opaque multiplied by its alpha, as the sprite batch's blending expects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PremultiplyRgba(Span<byte> pixels)
    {
        for (var i = 3; i < pixels.Length; i += 4)
        {
            var a = pixels[i];
            if (a != 255)
            {
                pixels[i - 3] = Premultiply(pixels[i - 3], a);
                pixels[i - 2] = Premultiply(pixels[i - 2], a);
                pixels[i - 1] = Premultiply(pixels[i - 1], a);
            }
        }
    }

    // The rounding of the framework's own premultiplication, so pictures look the same whichever decoder read them.
    private static byte Premultiply(byte channel, byte alpha) => (byte)(channel * alpha / 255);
}
