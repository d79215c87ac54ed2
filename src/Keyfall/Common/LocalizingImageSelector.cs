using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on an image, swaps in its Japanese or Korean picture when it starts.</summary>
public sealed class LocalizingImageSelector : Node
{
    public LocalizingImageSelector() : base("LocalizingImageSelector")
    {
    }

    public string? SpriteKorean { get; set; }

    public string? SpriteJapanese { get; set; }

    /// <summary>Resize the image to its picture's natural size (pictures are drawn at twice the canvas units).</summary>
    public bool setNativeSize { get; set; }

    /// <summary>A selector for a picture whose variants follow the naming rule NAME_ja / NAME_ko, where they exist.</summary>
    public static LocalizingImageSelector ForVariants(string sprite, string? assetsFolder = null)
    {
        var folder = Path.Combine(assetsFolder ?? World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder(), "images");
        return new LocalizingImageSelector
        {
            SpriteJapanese = File.Exists(Path.Combine(folder, sprite + "_ja.png")) ? sprite + "_ja" : null,
            SpriteKorean = File.Exists(Path.Combine(folder, sprite + "_ko.png")) ? sprite + "_ko" : null,
        };
    }

    protected override void Start()
    {
        if (Parent is not Image image)
        {
            return;
        }
        var language = LocalizingStringManager.Inst.Language;
        if (language == SystemLanguage.Japanese && SpriteJapanese != null)
        {
            image.Sprite = SpriteJapanese;
        }
        else if (language == SystemLanguage.Korean && SpriteKorean != null)
        {
            image.Sprite = SpriteKorean;
        }
        if (setNativeSize && image.Sprite != null && PictureSize.TryRead(Path.Combine(World!.AssetsFolder, "images", image.Sprite + ".png"), out var width, out var height))
        {
            image.Size = new System.Numerics.Vector2(width / 2f, height / 2f);
        }
    }
}
