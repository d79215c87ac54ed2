/*
 * Takes a picture's width and height from the first 24 bytes of its PNG file, and answers false
 * when the file is missing, too short or not a PNG.
 */
using System.Buffers.Binary;

namespace Keyfall.Common;

/// <summary>Reads the pixel size from a PNG file's header without decoding it.</summary>
public static class PictureSize
{
    public static bool TryRead(string path, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(path);
            if (stream.Read(header) < 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                return false;
            }
            // The 8-byte signature and the first chunk's length and type fill bytes 0 to 15; width
            // bytes 00 00 02 80 give 640.
            width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
