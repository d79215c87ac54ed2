using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Keyfall.Desktop;

/// <summary>
/// The font system's usual loader (stb_truetype), counting every glyph it rasterises: a glyph made while a screen is
/// already showing costs that frame its time, so the frame log reports how many were made.
/// </summary>
internal sealed class CountingFontLoader : IFontLoader
{
    private readonly IFontLoader _inner;
    private long _rasterised;

    /// <param name="kernelWidth">The same kernel the font system's settings name; a loader given to it replaces the one it would make from them.</param>
    public CountingFontLoader(int kernelWidth, int kernelHeight)
    {
        _inner = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = kernelWidth, KernelHeight = kernelHeight });
    }

    public long Rasterised => Interlocked.Read(ref _rasterised);

    public IFontSource Load(byte[] data) => new CountingSource(_inner.Load(data), this);

    private sealed class CountingSource : IFontSource
    {
        private readonly IFontSource _inner;
        private readonly CountingFontLoader _owner;

        public CountingSource(IFontSource inner, CountingFontLoader owner)
        {
            _inner = inner;
            _owner = owner;
        }

        public int? GetGlyphId(int codepoint) => _inner.GetGlyphId(codepoint);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => _inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            _inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            _inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            Interlocked.Increment(ref _owner._rasterised);
            _inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
        }

        public void Dispose() => _inner.Dispose();
    }
}
