namespace Keyfall.Desktop;

/// <summary>One square page of an atlas: premultiplied RGBA, <see cref="Size"/> pixels a side.</summary>
internal sealed record AtlasPage(int Size, byte[] Pixels);
