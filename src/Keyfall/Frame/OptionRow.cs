using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// One setting of the options dialog: a card with the setting's icon and name on the left and its
/// control on the right. The factories build the usual kinds (a switch, a level, a button); any other
/// control can be given to the constructor.
/// </summary>
public sealed class OptionRow : Image
{
    public const float Width = 560f;
    public const float Height = 108f;
    private const float ControlX = 140f;

    public OptionRow(string name, string icon, string key, string text, Node control) : base(name)
    {
        Size = new Vector2(Width, Height);
        FallbackColor = Color.FromHex("#F6F0FF");
        CornerRadius = 30f;
        Add(UiKit.Picture("Icon", icon, new Vector2(76f, 76f), UiKit.Pink, new Vector2(-Width / 2f + 54f, 0f)));
        Label = Add(UiKit.Text("Label", text, new Vector2(200f, Height - 16f), 32f, UiKit.Ink, key: key, align: TextAlign.Left));
        Label.Position = new Vector2(-Width / 2f + 202f, 0f);
        Control = Add(control);
        control.Position = new Vector2(ControlX, 0f);
    }

    public Label Label { get; }

    public Node Control { get; }

    /// <summary>An on/off switch.</summary>
    public static OptionRow Switch(string name, string icon, string key, string text, bool isOn, Action<bool> changed)
    {
        var toggle = new Toggle("Switch", "ui/switch_on", "ui/switch_off") { Size = new Vector2(126f, 70f), FallbackColor = UiKit.Mint, CornerRadius = 35f };
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.ValueChanged += on =>
        {
            UISound.Play(UISound.Click);
            changed(on);
        };
        return new OptionRow(name, icon, key, text, toggle);
    }

    /// <summary>A level from 0 to 1 in tenths.</summary>
    public static OptionRow Level(string name, string icon, string key, string text, float level, Action<float> changed)
    {
        var slider = new Slider("Level", new Vector2(230f, 16f)) { FallbackColor = Color.FromHex("#DDD3F0") };
        slider.Fill.FallbackColor = Color.FromHex("#9B6BFF");
        slider.Knob.Sprite = "ui/slider_knob";
        slider.Knob.Size = new Vector2(52f, 52f);
        slider.Knob.FallbackColor = Color.White;
        slider.SetValueWithoutNotify(level);
        slider.ValueChanged += changed;
        return new OptionRow(name, icon, key, text, slider);
    }

    /// <summary>A button that opens or does something, with its own text.</summary>
    public static OptionRow Action(string name, string icon, string key, string text, string buttonText, Action clicked, string? buttonKey = null)
    {
        var button = UiKit.TextButton("Button", UiKit.ButtonStyle.Grey, buttonText, new Vector2(240f, 80f), 30f, buttonKey);
        button.Clicked += () =>
        {
            UISound.Play(UISound.Click);
            clicked();
        };
        return new OptionRow(name, icon, key, text, button);
    }
}
