/*
 * Tests telling pictures from other bytes by their headers, and the store that names pictures
 * added at run time. Png and Jpeg build just enough of a file for its size to be read, and the
 * theory rows, the size limit and the naming test all feed on them.
 */
namespace Keyfall.Engine.Tests.Rendering;

public class ImageFileKindTests
{
    private static byte[] Png(uint width, uint height)
    {
        var file = new byte[33];
        // Signature, header length and chunk type fill bytes 0 to 15, so the big-endian width
        // lands at 16 and the height at 20; the remaining bytes stay zero.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(file, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(20), height);
        return file;
    }

    /// <summary>A JPEG's start: the image mark, an APP0 segment, a table segment (C4) and the frame header.</summary>
    private static byte[] Jpeg(int width, int height) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x4A, 0x46,
        0xFF, 0xC4, 0x00, 0x03, 0x00,
        0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03,
    };

    /// <summary>
    /// The cuts are exact: 20 bytes of PNG end after the width, and 13 bytes of JPEG end just
    /// before the frame header. A width of zero or beyond int gives None and width 0, yet the
    /// height is still reported.
    /// </summary>
    public static TheoryData<string, byte[], ImageFileKind.Kind, int, int> Files => new()
    {
        { "png", Png(640, 200), ImageFileKind.Kind.Png, 640, 200 },
        { "jpeg", Jpeg(512, 256), ImageFileKind.Kind.Jpeg, 512, 256 },
        { "html", System.Text.Encoding.UTF8.GetBytes("<html><body>banner</body></html>"), ImageFileKind.Kind.None, 0, 0 },
        { "empty", Array.Empty<byte>(), ImageFileKind.Kind.None, 0, 0 },
        { "png cut short", Png(640, 200)[..20], ImageFileKind.Kind.None, 0, 0 },
        { "png of no size", Png(0, 200), ImageFileKind.Kind.None, 0, 200 },
        { "png sized past int", Png(0x80000000, 10), ImageFileKind.Kind.None, 0, 10 },
        { "jpeg without a frame", Jpeg(512, 256)[..13], ImageFileKind.Kind.None, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TellsPicturesAndTheirSizeFromAnythingElse(string why, byte[] file, ImageFileKind.Kind kind, int width, int height)
    {
        // Tuple elements are evaluated left to right, so Read has filled w and h before they are
        // compared.
        Assert.True((kind, width, height) == (ImageFileKind.Read(file, out var w, out var h), w, h), why);
    }

    [Fact]
    public void APictureLargerThanTheLimitIsNotTaken()
    {
        Assert.True(ImageFileKind.IsPicture(Png(2048, 1024), 2048));
        // The limit applies to each side and includes 2048 itself. Multiplying these sides would
        // overflow an int, and the 4096 by 10 case below has a small area but is still refused.
        Assert.False(ImageFileKind.IsPicture(Png(60000, 60000), 2048));
        Assert.False(ImageFileKind.IsPicture(Jpeg(4096, 10), 2048));
    }

    [Fact]
    public void EachRuntimePictureGetsANameOfItsOwn()
    {
        var pictures = new RuntimePictures();
        var first = pictures.Add("banner.png", Png(1, 1));
        var second = pictures.Add("banner.png", Png(2, 2));

        Assert.NotEqual(first, second);
        Assert.True(pictures.IsRuntimeName(first));
        Assert.True(pictures.TryGet(second, out var file) && file.SequenceEqual(Png(2, 2)));
        Assert.False(pictures.TryGet("ui/banner", out _));
        Assert.False(pictures.IsRuntimeName("ui/banner"));
    }
}
