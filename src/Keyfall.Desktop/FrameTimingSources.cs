namespace Keyfall.Desktop;

/// <summary>What the frame-timing log reads from the game besides its clock: the scene shown, the bytes of textures held, and the glyphs rasterised and pictures made into textures so far.</summary>
internal sealed record FrameTimingSources(Func<string> SceneName, Func<long> TextureBytes, Func<long> GlyphsRasterised, Func<long> PicturesMade);
