namespace Keyfall.Desktop;

/// <summary>
/// Shrinks a decoded picture (premultiplied RGBA) by averaging the area each new pixel covers, so a
/// picture made for a large screen is held at the size a smaller window draws it. It runs on loader
/// threads and streams: each source line is shrunk across once and added into the (at most two) new
/// lines it falls in, so it needs only a few lines of memory besides its result.
/// </summary>
internal static class PictureScaler
{
    /// <summary>The picture at <paramref name="newWidth"/> x <paramref name="newHeight"/> (each no larger than before).</summary>
    public static byte[] Shrink(byte[] pixels, int width, int height, int newWidth, int newHeight)
    {
        if (newWidth == width && newHeight == height)
        {
            return pixels;
        }
        var columns = Spans.For(width, newWidth);
        var result = new byte[newWidth * newHeight * 4];
        var line = new float[newWidth * 4];
        var sum = new float[newWidth * 4];
        var spanY = (double)height / newHeight;
        var row = 0;
        var covered = 0d;
        for (var y = 0; y < height && row < newHeight; y++)
        {
            columns.Shrink(pixels, y * width * 4, line);
            // The source line [y, y + 1) may straddle the border between two new lines.
            var from = (double)y;
            while (from < y + 1 && row < newHeight)
            {
                var end = Math.Min(y + 1, (row + 1) * spanY);
                var weight = (float)(end - from);
                for (var i = 0; i < sum.Length; i++)
                {
                    sum[i] += line[i] * weight;
                }
                covered += weight;
                from = end;
                if (end >= (row + 1) * spanY - 1e-9)
                {
                    Emit(sum, (float)(1d / covered), result, row * newWidth * 4);
                    Array.Clear(sum);
                    covered = 0d;
                    row++;
                }
            }
        }
        if (row < newHeight && covered > 0d)
        {
            Emit(sum, (float)(1d / covered), result, row * newWidth * 4);
        }
        return result;
    }

    /// <summary>The size a picture is held at for a share of its own size: never below one pixel, never above its own.</summary>
    public static (int Width, int Height) SizeAt(int width, int height, float scale)
    {
        var s = Math.Clamp(scale, 0f, 1f);
        return (Math.Clamp((int)MathF.Round(width * s), 1, width), Math.Clamp((int)MathF.Round(height * s), 1, height));
    }

    private static void Emit(float[] sum, float k, byte[] result, int at)
    {
        for (var i = 0; i < sum.Length; i++)
        {
            result[at + i] = (byte)Math.Clamp((int)(sum[i] * k + 0.5f), 0, 255);
        }
    }

    /// <summary>For each new pixel of a line, the source pixels it covers and how much of each, worked out once per picture.</summary>
    private sealed class Spans
    {
        private readonly int[] _first;
        private readonly int[] _count;
        private readonly float[] _weights;
        private readonly int _stride;

        private Spans(int[] first, int[] count, float[] weights, int stride)
        {
            _first = first;
            _count = count;
            _weights = weights;
            _stride = stride;
        }

        public static Spans For(int size, int newSize)
        {
            var span = (double)size / newSize;
            var stride = (int)Math.Ceiling(span) + 1;
            var first = new int[newSize];
            var count = new int[newSize];
            var weights = new float[newSize * stride];
            for (var i = 0; i < newSize; i++)
            {
                var from = i * span;
                var to = Math.Min(size, (i + 1) * span);
                first[i] = (int)from;
                var n = 0;
                for (var p = first[i]; p < to && n < stride; p++, n++)
                {
                    weights[i * stride + n] = (float)((Math.Min(to, p + 1) - Math.Max(from, p)) / (to - from));
                }
                count[i] = n;
            }
            return new Spans(first, count, weights, stride);
        }

        /// <summary>One source line of RGBA bytes shrunk across into floats.</summary>
        public void Shrink(byte[] pixels, int lineStart, float[] into)
        {
            for (var i = 0; i < _first.Length; i++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                var p = lineStart + _first[i] * 4;
                var w = i * _stride;
                for (var n = 0; n < _count[i]; n++, p += 4, w++)
                {
                    var weight = _weights[w];
                    r += pixels[p] * weight;
                    g += pixels[p + 1] * weight;
                    b += pixels[p + 2] * weight;
                    a += pixels[p + 3] * weight;
                }
                into[i * 4] = r;
                into[i * 4 + 1] = g;
                into[i * 4 + 2] = b;
                into[i * 4 + 3] = a;
            }
        }
    }
}
