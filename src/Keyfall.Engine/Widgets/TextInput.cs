namespace Keyfall.Engine;

/// <summary>A one-line text field: a click gives it the keyboard, typed characters append, Backspace deletes.</summary>
public class TextInput : Button
{
    private readonly Label _label;

    public TextInput(string name = "") : base(name)
    {
        _label = Add(new Label("Text") { FillParent = true, Align = TextAlign.Left, Color = Color.Black });
        Clicked += Focus;
    }

    public string Text { get; private set; } = "";

    public int MaxLength { get; set; } = 64;

    public string Placeholder { get; set; } = "";

    public Label TextLabel => _label;

    public event Action<string>? TextChanged;

    public event Action<string>? Submitted;

    public bool IsFocused => World?.Input.FocusedText == this;

    public void Focus()
    {
        if (World != null)
        {
            World.Input.FocusedText = this;
        }
    }

    public void SetText(string text)
    {
        Text = text.Length > MaxLength ? text[..MaxLength] : text;
        TextChanged?.Invoke(Text);
    }

    internal void Type(char c)
    {
        if (char.IsControl(c) || Text.Length >= MaxLength)
        {
            return;
        }
        SetText(Text + c);
    }

    internal bool HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (Text.Length > 0)
                {
                    SetText(Text[..^1]);
                }
                return true;
            case Key.Enter:
                Submitted?.Invoke(Text);
                World!.Input.FocusedText = null;
                return true;
            case Key.Escape:
                World!.Input.FocusedText = null;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The colour of the hint that shows while nothing is typed.</summary>
    public Color PlaceholderColor { get; set; } = new(0.45f, 0.42f, 0.5f, 0.7f);

    /// <summary>While the hint shows, the colour typed text goes back to.</summary>
    private Color? _typedColor;

    protected override void Update()
    {
        // The hint stays until something is typed, focused or not: a field that asks for its first key should still say what it wants.
        if (Text.Length == 0 && Placeholder.Length > 0)
        {
            _typedColor ??= _label.Color;
            _label.Color = PlaceholderColor;
            _label.Text = Placeholder;
            return;
        }
        if (_typedColor is { } typed)
        {
            _label.Color = typed;
            _typedColor = null;
        }
        var caret = IsFocused && (int)(World!.Frame.Time * 2) % 2 == 0 ? "|" : "";
        _label.Text = Text + caret;
    }
}
