/*
 * Builds a message box on the world's overlay layer and drives its showing and hiding. A caller
 * goes in order: CreatePopup drops the previous buttons and stores the message and colours,
 * AddButton records entries, and ShowPopup turns those entries into real buttons and starts the
 * fade-in. Both fades share the _fade field, so starting one stops the other. The canvas's opacity
 * and the box's Interactable flag together hold the visible state.
 */
using System.Collections;
using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// A message box built from code, without a popup type: a message and any number of buttons,
/// faded in and out over half a second. A button first starts the fade-out, then runs its action.
/// </summary>
public sealed class SimplePopupManager : Node
{
    private const float FadeSeconds = 0.5f;
    private readonly List<SimplePopupButton> buttons = new();
    private Routine? _fade;

    public SimplePopupManager() : base("SimplePopupManager")
    {
    }

    /// <summary>The first message-box manager among the loaded objects.</summary>
    public static SimplePopupManager? Instance => World.Current?.FindActive<SimplePopupManager>();

    public Node canvas { get; private set; } = null!;

    public Image Box { get; private set; } = null!;

    public Label MessageText { get; private set; } = null!;

    public Func<Button> buttonTemplate { get; private set; } = null!;

    public string message { get; private set; } = "";

    public Color messageColor { get; private set; } = Color.White;

    public Color backgroundColor { get; private set; } = Color.Black;

    public IReadOnlyList<SimplePopupButton> Buttons => buttons;

    /// <summary>
    /// False during both fades: Interactable turns true only when FadeIn ends, and HidePopup clears
    /// it before fading.
    /// </summary>
    public bool IsShown => canvas.Opacity >= 1f && Box.Interactable;

    protected override void Awake()
    {
        canvas = (World!.OverlayLayer).Add(CreateCanvas());
        // These indexes follow the nesting in CreateCanvas; buttons join the box after the message
        // holder, so the holder stays its first child.
        Box = (Image)canvas.Children[0];
        MessageText = (Label)Box.Children[0].Children[0];
        buttonTemplate = CreateButton;
        Hide();
    }

    public void CreatePopup(string message) => CreatePopup(message, Color.White, Color.Black);

    /// <summary>
    /// Stores values only; the label and box take them in ShowPopup.
    /// </summary>
    public void CreatePopup(string message, Color messageColor, Color backgroundColor)
    {
        foreach (var button in buttons)
        {
            // Null for a button that was recorded but not shown.
            button.buttonObject?.Destroy();
        }
        buttons.Clear();
        this.message = message;
        this.messageColor = messageColor;
        this.backgroundColor = backgroundColor;
    }

    public void AddButton(string buttonText, Action callback) => AddButton(buttonText, Color.Black, Color.White, callback);

    public void AddButton(string buttonText, Color buttonTextColor, Color buttonBackgroundColor, Action callback)
    {
        buttons.Add(new SimplePopupButton
        {
            text = buttonText,
            textColor = buttonTextColor,
            backgroundColor = buttonBackgroundColor,
            parentObject = canvas.Children[0],
            objectTemplate = buttonTemplate,
            onClickEvent = () =>
            {
                // The fade-out starts before the callback, so a callback that shows another
                // message stops it; in the reverse order the new message would be faded out.
                HidePopup();
                callback();
            },
        });
    }

    /// <summary>
    /// Call once per CreatePopup, as each call builds a new button for every recorded entry.
    /// </summary>
    public void ShowPopup()
    {
        var spacing = 20f;
        var width = 200f;
        // Row width, centred on x = 0: two buttons give 420, with centres at -110 and 110. Max
        // keeps the gap count from going negative without buttons.
        var total = buttons.Count * width + Math.Max(0, buttons.Count - 1) * spacing;
        for (var i = 0; i < buttons.Count; i++)
        {
            var entry = buttons[i];
            var button = entry.objectTemplate!();
            entry.parentObject!.Add(button);
            button.Scale = Vector2.One;
            button.Position = new Vector2(-total / 2f + width / 2f + i * (width + spacing), -110f);
            var action = entry.onClickEvent;
            button.Clicked += () => action?.Invoke();
            button.FallbackColor = entry.backgroundColor;
            // The caption is expected as the template's first child; otherwise text and font are
            // left alone.
            if (button.ChildCount > 0 && button.Children[0] is Label label)
            {
                label.Text = entry.text;
                label.Color = entry.textColor;
                LocalizingStringManager.Inst.SetFont(label);
            }
            entry.buttonObject = button;
        }
        LocalizingStringManager.Inst.SetFont(MessageText);
        MessageText.Text = message;
        MessageText.Color = messageColor;
        Box.FallbackColor = backgroundColor;
        // A fade still running would go on changing the opacity alongside the new one.
        StopRoutine(_fade);
        canvas.SetActive(true);
        canvas.HitTestable = true;
        canvas.Opacity = 0f;
        _fade = StartRoutine(FadeIn());
    }

    public void HidePopup()
    {
        StopRoutine(_fade);
        Box.Interactable = false;
        _fade = StartRoutine(FadeOut());
    }

    public void HidePopupImmediate()
    {
        StopRoutine(_fade);
        Hide();
    }

    /// <summary>
    /// Adds each frame's share of the half second: a 0.05 s frame adds 0.1, so about ten such
    /// frames fill it.
    /// </summary>
    private IEnumerator FadeIn()
    {
        Box.Interactable = false;
        while (canvas.Opacity < 1f)
        {
            yield return null;
            canvas.Opacity += World!.Frame.DeltaTime / FadeSeconds;
        }
        // The last step can overshoot, so the opacity is set to exactly 1.
        canvas.Opacity = 1f;
        Box.Interactable = true;
    }

    private IEnumerator FadeOut()
    {
        // Starts from full opacity even when a fade-in was cut short, so hiding takes the full
        // half second.
        canvas.Opacity = 1f;
        while (canvas.Opacity > 0f)
        {
            yield return null;
            canvas.Opacity -= World!.Frame.DeltaTime / FadeSeconds;
        }
        Hide();
    }

    /// <summary>
    /// Off the screen altogether: a box only made see-through would leave its buttons under the
    /// player's touches, swallowing them where they lie.
    /// </summary>
    private void Hide()
    {
        Box.Interactable = false;
        canvas.Opacity = 0f;
        canvas.HitTestable = false;
        canvas.SetActive(false);
    }

    /// <summary>The box's screen: a box (the background) whose first child's first child is the message.</summary>
    private static Node CreateCanvas()
    {
        var canvas = new Image("SimplePopupCanvas") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = new Color(0f, 0f, 0f, 0.5f) };
        var box = canvas.Add(new Image("Box") { Size = new Vector2(620f, 380f), CornerRadius = 32f });
        var holder = box.Add(new Node("MessageHolder") { Position = new Vector2(0f, 50f) });
        holder.Add(new Label("Message") { Size = new Vector2(560f, 220f), FontSize = 34f, Wrap = true });
        return canvas;
    }

    /// <summary>
    /// Runs once per entry, giving each its own button; the label must stay first child for
    /// ShowPopup to find it.
    /// </summary>
    private static Button CreateButton()
    {
        var button = new Button("SimplePopupButton") { Size = new Vector2(200f, 86f), CornerRadius = 24f };
        button.Add(new Label("Text") { Size = new Vector2(190f, 80f), FontSize = 32f });
        return button;
    }
}
