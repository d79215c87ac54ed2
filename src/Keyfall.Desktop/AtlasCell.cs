namespace Keyfall.Desktop;

/// <summary>Where a picture sits in an atlas: its page, its rectangle in pixels, and the share of its file's size it is held at.</summary>
internal sealed record AtlasCell(int Page, int X, int Y, int Width, int Height, float Scale);
