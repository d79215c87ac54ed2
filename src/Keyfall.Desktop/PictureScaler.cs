namespace Keyfall.Desktop;

/// <summary>
/// Shrinks a picture (premultiplied RGBA) by averaging the area each new pixel covers, so a picture
/// made for a large screen is held at the size a smaller window draws it. It runs on loader threads
/// and streams: the decoder hands it each source line as it is inflated, which is shrunk across once
/// and added into the (at most two) new lines it falls in, so the picture is never held at full size.
/// </summary>
internal sealed class PictureScaler
{
    private readonly int _width;
    private readonly int _newWidth;
    private readonly int _newHeight;
    private readonly Spans? _columns;
    private readonly byte[] _result;
    private readonly float[] _line;
    private readonly float[] _sum;
    private readonly double _spanY;
    private int _y;
    private int _row;
    private double _covered;

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> to be held at <paramref name="newWidth"/> x <paramref name="newHeight"/> (each no larger).</summary>
    public PictureScaler(int width, int height, int newWidth, int newHeight)
    {
        _width = width;
        _newWidth = newWidth;
        _newHeight = newHeight;
        _result = new byte[newWidth * newHeight * 4];
        _spanY = (double)height / newHeight;
        var same = newWidth == width && newHeight == height;
        _columns = same ? null : Spans.For(width, newWidth);
        _line = same ? Array.Empty<float>() : new float[newWidth * 4];
        _sum = same ? Array.Empty<float>() : new float[newWidth * 4];
    }

    /// <summary>The next source line, top to bottom.</summary>
    public void Add(ReadOnlySpan<byte> line)
    {
        var y = _y++;
        if (_columns == null)
        {
            line.CopyTo(_result.AsSpan(y * _width * 4));
            return;
        }
        if (_row >= _newHeight)
        {
            return;
        }
        _columns.Shrink(line, _line);
        // The source line [y, y + 1) may straddle the border between two new lines.
        var from = (double)y;
        while (from < y + 1 && _row < _newHeight)
        {
            var end = Math.Min(y + 1, (_row + 1) * _spanY);
            var weight = (float)(end - from);
            for (var i = 0; i < _sum.Length; i++)
            {
                _sum[i] += _line[i] * weight;
            }
            _covered += weight;
            from = end;
            if (end >= (_row + 1) * _spanY - 1e-9)
            {
                Emit();
            }
        }
    }

    /// <summary>The shrunk picture, once every source line has been added.</summary>
    public byte[] Finish()
    {
        if (_columns != null && _row < _newHeight && _covered > 0d)
        {
            Emit();
        }
        return _result;
    }

    /// <summary>The size a picture is held at for a share of its own size: never below one pixel, never above its own.</summary>
    public static (int Width, int Height) SizeAt(int width, int height, float scale)
    {
        var s = Math.Clamp(scale, 0f, 1f);
        return (Math.Clamp((int)MathF.Round(width * s), 1, width), Math.Clamp((int)MathF.Round(height * s), 1, height));
    }

    private void Emit()
    {
        var k = (float)(1d / _covered);
        var at = _row * _newWidth * 4;
        for (var i = 0; i < _sum.Length; i++)
        {
            _result[at + i] = (byte)Math.Clamp((int)(_sum[i] * k + 0.5f), 0, 255);
        }
        Array.Clear(_sum);
        _covered = 0d;
        _row++;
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
        public void Shrink(ReadOnlySpan<byte> pixels, float[] into)
        {
            for (var i = 0; i < _first.Length; i++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                var p = _first[i] * 4;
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
