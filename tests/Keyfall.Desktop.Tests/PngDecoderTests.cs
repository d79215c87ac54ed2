/*
 * Compares PngDecoder with the StbImageSharp decode followed by premultiplied alpha, which stands
 * for what the framework would load. The shipped pictures are decoded first; then Encode builds
 * small PNGs in memory, through Paeth and Chunk, to reach colour types and line filters whether or
 * not the art uses them. The decode that shrinks while it inflates is held against
 * PictureScalerTests.Shrink run on the full decode. The last test separates a refusal, which
 * returns false, from damage, which throws.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Keyfall.Engine;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Keyfall.Desktop.Tests;

public class PngDecoderTests
{
    [Fact]
    public void EveryShippedPictureDecodesAsTheFrameworkWould()
    {
        var files = Directory.GetFiles(Path.Combine(AssetPaths.FindAssetsFolder(), "images"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // Filled from several threads at once, hence the concurrent bag. Collecting names lets one
        // run report all the bad files rather than stop at the first.
        var mismatches = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(files, file =>
        {
            var bytes = File.ReadAllBytes(file);
            if (!PngDecoder.TryDecode(bytes, out var width, out var height, out var pixels))
            {
                mismatches.Add(file + ": not decoded");
                return;
            }
            var expected = FrameworkDecode(bytes);
            if (width != expected.Width || height != expected.Height || !pixels.AsSpan().SequenceEqual(expected.Data))
            {
                mismatches.Add(file);
            }
        });
        Assert.Empty(mismatches);
    }

    /// <summary>
    /// The colour types are grey, RGB, palette, grey with alpha, and RGBA. At 8 bits a sample,
    /// channels is also the number of bytes per pixel, which is the distance the filters look back.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    public void EachColourKindAndLineFilterDecodesAsTheFrameworkWould(byte colourType, int channels)
    {
        // Seven lines so every filter (0 to 4) is used, the first line's above-neighbour included.
        var png = Encode(colourType, channels, width: 9, height: 7);

        Assert.True(PngDecoder.TryDecode(png, out var width, out var height, out var pixels));
        var expected = FrameworkDecode(png);
        Assert.Equal((expected.Width, expected.Height), (width, height));
        Assert.Equal(expected.Data, pixels);
        // Shrunk as it is inflated, line by line: the same as the whole picture shrunk afterwards.
        Assert.True(PngDecoder.TryDecode(png, 5, 4, out var shrunk));
        Assert.Equal(PictureScalerTests.Shrink(pixels, 9, 7, 5, 4), shrunk);
    }

    [Fact]
    public void KindsItDoesNotReadAreLeftToTheFrameworkAndDamageIsReported()
    {
        var png = Encode(6, 4, 4, 4);
        var sixteenBit = (byte[])png.Clone();
        // The header body starts at byte 16, after the 8-byte signature, 4-byte length and 4-byte
        // type. Bit depth is its byte 8, so 24 in the file, and the interlace flag its byte 12, so
        // 28.
        sixteenBit[24] = 16;
        var interlaced = (byte[])png.Clone();
        interlaced[28] = 1;
        Assert.False(PngDecoder.TryDecode(sixteenBit, out _, out _, out _));
        Assert.False(PngDecoder.TryDecode(interlaced, out _, out _, out _));
        Assert.False(PngDecoder.TryDecode(new byte[40], out _, out _, out _));

        // The end chunk takes 12 bytes and the data chunk's CRC 4, so cutting 20 also removes the
        // last 4 bytes of compressed data, and the chunk's stated length runs past the end of the
        // file.
        var cut = png.AsSpan(0, png.Length - 20).ToArray();
        Assert.ThrowsAny<Exception>(() => PngDecoder.TryDecode(cut, out _, out _, out _));
    }

    private static ImageResult FrameworkDecode(byte[] png)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // Works in place on image.Data, so the returned image already holds premultiplied pixels.
        DefaultColorProcessors.PremultiplyAlpha(image.Data);
        return image;
    }

    /// <summary>A small PNG of varied pixels, each line with the next filter in turn (CRCs left zero: neither decoder checks them).</summary>
    private static byte[] Encode(byte colourType, int channels, int width, int height)
    {
        var stride = width * channels;
        var lines = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            lines[y] = new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Palette pixels stay within 0 to 4 because the palette written below has five
                // colours; other types get values spread over the whole byte range.
                lines[y][i] = colourType == 3 ? (byte)((i + y) % 5) : (byte)((i * 37 + y * 91 + i * y * 13) % 256);
            }
        }
        var raw = new List<byte>();
        for (var y = 0; y < height; y++)
        {
            var filter = (byte)(y % 5);
            raw.Add(filter);
            // The line above the first counts as all zeros, as the PNG format lays down.
            var above = y > 0 ? lines[y - 1] : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered lines, since a decoder has already restored
                // those bytes when it reaches this one. Pixels at the left edge use 0.
                int left = i >= channels ? lines[y][i - channels] : 0;
                int up = above[i];
                int upLeft = i >= channels ? above[i - channels] : 0;
                var predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The difference wraps modulo 256: 10 with a prediction of 200 is stored as 66,
                // and 66 + 200 wraps back to 10.
                raw.Add((byte)(lines[y][i] - predicted));
            }
        }
        using var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, as that writes the final block
        // and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        if (colourType == 3)
        {
            Chunk(file, "PLTE", new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 250, 200, 100, 10, 20, 30 });
            // Three alpha values for five colours: the format treats the remaining two as opaque.
            Chunk(file, "tRNS", new byte[] { 255, 128, 0 });
        }
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties go to left, then up, then upper left, and a decoder must break them in the same
        // order. With a = 10, b = 20, c = 15, p is 15 and the distances are 5, 5 and 0, so c is
        // chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        // The length counts the body alone, not the type or the CRC.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        file.Write(length);
        file.Write(System.Text.Encoding.ASCII.GetBytes(type));
        file.Write(body);
        file.Write(new byte[4]);
    }
}
