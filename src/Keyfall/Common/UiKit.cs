using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The shared look of the game's screens: dialog frames, buttons and texts with their pictures and fallback colours.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#3A2160");
    public static readonly Color SoftInk = Color.FromHex("#7A6A99");
    public static readonly Color Night = Color.FromHex("#1E1438");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Pink = Color.FromHex("#FF6FA8");
    public static readonly Color Mint = Color.FromHex("#3FD69A");

    /// <summary>Links on the pale dialog panel: 4.5:1 or better.</summary>
    public static readonly Color Link = Color.FromHex("#1D68C9");

    public enum ButtonStyle
    {
        Green,
        Blue,
        Pink,
        Grey,
    }

    /// <summary>A dialog's framed panel, nine-sliced.</summary>
    public static Image DialogPanel(string name, Vector2 size) => LookOfDialogPanel(new Image(name), size);

    /// <summary>Gives an image the look of a dialog's framed panel, for a page that is such a panel itself.</summary>
    public static T LookOfDialogPanel<T>(T panel, Vector2 size) where T : Image
    {
        panel.Sprite = "ui/dialog_frame";
        panel.Size = size;
        panel.Mode = ImageMode.Sliced;
        panel.SliceBorder = 48f;
        panel.FallbackColor = Color.FromHex("#FFF6FB");
        panel.CornerRadius = 40f;
        panel.HitTestable = true;
        return panel;
    }

    public static Button TextButton(string name, ButtonStyle style, string text, Vector2 size, float fontSize = 38f, string? key = null)
    {
        var colour = style.ToString().ToLowerInvariant();
        var button = new Button(name, "ui/button_" + colour)
        {
            PressedSprite = "ui/button_" + colour + "_pressed",
            Size = size,
            Mode = ImageMode.Sliced,
            SliceBorder = 32f,
            CornerRadius = 28f,
            FallbackColor = style switch
            {
                ButtonStyle.Green => Color.FromHex("#1B8446"),
                ButtonStyle.Blue => Color.FromHex("#2C6FD6"),
                ButtonStyle.Pink => Color.FromHex("#C43C7B"),
                _ => Color.FromHex("#C8CCD8"),
            },
        };
        if (style == ButtonStyle.Grey)
        {
            // White on the pale grey picture could hardly be read; the quiet button speaks in dark ink instead.
            button.Add(Text("Text", text, size, fontSize, Ink, key: key));
            return button;
        }
        // White in the bold face on the deep button colours: 4.5:1 or better.
        var label = button.Add(Text("Text", text, size, fontSize, Color.White, "Display", key));
        label.OutlineColor = new Color(0f, 0f, 0f, 0.2f);
        label.OutlineWidth = 2f;
        return button;
    }

    public static Button CloseButton(Vector2 position) => new("BtnClose", "ui/button_close")
    {
        Size = new Vector2(84f, 84f),
        Position = position,
        FallbackColor = Color.FromHex("#E8557E"),
        CornerRadius = 42f,
    };

    /// <summary>
    /// A text element; with a key it is filled from the language table when it starts (the text given stays if the key is missing).
    /// A box tall enough for two lines wraps long translations instead of shrinking them.
    /// </summary>
    public static Label Text(string name, string text, Vector2 size, float fontSize, Color color, string font = Label.DefaultFont, string? key = null, TextAlign align = TextAlign.Center)
    {
        var label = new Label(name, text) { Size = size, FontSize = fontSize, Color = color, Font = font, Align = align, Wrap = size.Y >= fontSize * 2.2f };
        if (key != null)
        {
            label.Add(new LocalizingText(key));
        }
        else
        {
            label.Add(new LocalizingFont());
        }
        return label;
    }

    /// <summary>
    /// A corner badge (new, hot, premium): a tilted sticker with its mark on the left and its word on the
    /// right, shrunk to fit the sticker however long the language makes it. <paramref name="width"/> is the
    /// sticker's; it is 0.42 of that tall.
    /// </summary>
    public static Image Badge(string name, string sprite, Color fallback, string text, string key, float width, Vector2 position)
    {
        var height = width * 0.42f;
        var badge = Picture(name, sprite, new Vector2(width, height), fallback, position);
        badge.CornerRadius = height / 2f;
        badge.Rotation = -8f;
        var label = badge.Add(Text("Text", text, new Vector2(width * 0.6f, height * 0.72f), height * 0.46f, Color.White, "Display", key));
        label.Position = new Vector2(width * 0.12f, 0f);
        label.OutlineColor = new Color(0.25f, 0.1f, 0.2f, 0.9f);
        label.OutlineWidth = 2f;
        return badge;
    }

    public static Image Picture(string name, string sprite, Vector2 size, Color fallback, Vector2 position = default) => new(name, sprite)
    {
        Size = size,
        Position = position,
        FallbackColor = fallback,
        CornerRadius = MathF.Min(size.X, size.Y) * 0.2f,
    };
}
