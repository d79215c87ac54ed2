namespace Keyfall.Desktop.Tests;

public class PictureScalerTests
{
    [Theory]
    [InlineData(0.75f, 0.375f)] // the default 540 x 960 window
    [InlineData(0.5f, 0.25f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.5f, 0.75f)] // full screen at 1080 x 1920
    [InlineData(0.8f, 0.5f)] // between eighths: the next one up, never blurrier than the window
    [InlineData(2.0f, 1f)]
    [InlineData(3.0f, 1f)] // a window larger than the art: the file's own size
    [InlineData(0.01f, 0.125f)]
    public void PicturesAreReadAtTheWindowsShareOfTheArtsSizeInEighths(float pixelsPerUnit, float scale) =>
        Assert.Equal(scale, TextureLibrary.ScaleFor(pixelsPerUnit));

    [Fact]
    public void EachNewPixelIsTheMeanOfTheAreaItCovers()
    {
        // One line of three pixels into two: each new pixel covers one and a half old ones.
        var pixels = new byte[] { 0, 0, 0, 255, 90, 90, 90, 255, 180, 180, 180, 255 };

        var shrunk = Shrink(pixels, 3, 1, 2, 1);

        Assert.Equal(new byte[] { 30, 30, 30, 255, 150, 150, 150, 255 }, shrunk);
    }

    [Fact]
    public void ACheckerboardGoesGreyAndAFlatPictureStaysFlat()
    {
        var checker = new byte[16 * 16 * 4];
        var flat = new byte[16 * 16 * 4];
        for (var i = 0; i < 16 * 16; i++)
        {
            var white = (i % 16 + i / 16) % 2 == 0;
            checker.AsSpan(i * 4, 4).Fill(white ? (byte)255 : (byte)0);
            // Half-transparent red, premultiplied.
            flat[i * 4] = 100;
            flat[i * 4 + 3] = 128;
        }

        var grey = Shrink(checker, 16, 16, 6, 6);
        var red = Shrink(flat, 16, 16, 5, 7);

        Assert.All(grey, b => Assert.InRange(b, 100, 155));
        Assert.Equal(6 * 6 * 4, grey.Length);
        for (var i = 0; i < 5 * 7; i++)
        {
            Assert.Equal(new byte[] { 100, 0, 0, 128 }, red[(i * 4)..(i * 4 + 4)]);
        }
    }

    [Theory]
    [InlineData(1440, 2560, 0.375f, 540, 960)]
    [InlineData(8, 256, 0.375f, 3, 96)]
    [InlineData(3, 3, 0.125f, 1, 1)]
    [InlineData(200, 160, 1f, 200, 160)]
    public void APictureIsHeldAtItsShareNeverBelowOnePixel(int width, int height, float scale, int newWidth, int newHeight) =>
        Assert.Equal((newWidth, newHeight), PictureScaler.SizeAt(width, height, scale));

    /// <summary>A whole picture fed to the scaler line by line, as the decoder feeds it while inflating.</summary>
    internal static byte[] Shrink(byte[] pixels, int width, int height, int newWidth, int newHeight)
    {
        var scaler = new PictureScaler(width, height, newWidth, newHeight);
        for (var y = 0; y < height; y++)
        {
            scaler.Add(pixels.AsSpan(y * width * 4, width * 4));
        }
        return scaler.Finish();
    }
}
