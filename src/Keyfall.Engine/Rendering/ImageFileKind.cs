namespace Keyfall.Engine;

/// <summary>
/// Tells a PNG or JPEG file from anything else by its own header, with its size in pixels, before it
/// is decoded or stored: a server's "picture" may be a page of text, or a small file that would
/// unpack to gigabytes of pixels.
/// </summary>
public static class ImageFileKind
{
    public enum Kind
    {
        None = 0,
        Png = 1,
        Jpeg = 2,
    }

    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The file's kind and size; None when it is neither a PNG nor a JPEG with a readable size.</summary>
    public static Kind Read(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (file.Length >= 24 && file[..8].SequenceEqual(PngSignature) && file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BigEndian(file.Slice(16, 4));
            height = BigEndian(file.Slice(20, 4));
            return width > 0 && height > 0 ? Kind.Png : Kind.None;
        }
        if (file.Length >= 4 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF)
        {
            return JpegSize(file, out width, out height) ? Kind.Jpeg : Kind.None;
        }
        return Kind.None;
    }

    /// <summary>Whether the file is a PNG or JPEG of at most <paramref name="maxSide"/> pixels a side.</summary>
    public static bool IsPicture(ReadOnlySpan<byte> file, int maxSide) =>
        Read(file, out var width, out var height) != Kind.None && width <= maxSide && height <= maxSide;

    private static int BigEndian(ReadOnlySpan<byte> four)
    {
        var value = ((long)four[0] << 24) | ((long)four[1] << 16) | ((long)four[2] << 8) | four[3];
        return value > int.MaxValue ? 0 : (int)value;
    }

    /// <summary>Walks the JPEG's segments to its frame header (any SOF marker but the tables C4, C8 and CC).</summary>
    private static bool JpegSize(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = 0;
        height = 0;
        var i = 2;
        while (i + 4 <= file.Length)
        {
            if (file[i] != 0xFF)
            {
                return false;
            }
            var marker = file[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2;
                continue;
            }
            var length = (file[i + 2] << 8) | file[i + 3];
            if (length < 2)
            {
                return false;
            }
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > file.Length)
                {
                    return false;
                }
                height = (file[i + 5] << 8) | file[i + 6];
                width = (file[i + 7] << 8) | file[i + 8];
                return width > 0 && height > 0;
            }
            i += 2 + length;
        }
        return false;
    }
}
