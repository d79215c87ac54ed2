/*
 * Lays out a row of key buttons per action and lets the player rebind them, going through the
 * KeyBindings manager. A click puts one button into waiting, the next key down ends the wait and
 * is offered to TryBind, and the page then shows the new key, a conflict or a refusal.
 * KeyBindings.IsCapturing is set when the wait begins and stays set past the press, until that key
 * has been released. The page hears keys only while enabled, and disabling it drops both the wait
 * and the capture.
 */
using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// The options dialog's page of keys: each lane's two keys and the start, back and pause keys. A
/// key's button waits for the next key pressed; a key another use already has, or one the window keeps
/// for itself, is refused with a line that says so and the other use's button lit, and Escape stops
/// waiting. Reset brings back D F J K and the arrows.
/// </summary>
public sealed class KeyBindingsPage : Image
{
    private const float RowStep = 92f;
    private const float FirstRowY = 310f;
    private static readonly Color Waiting = Color.FromHex("#FFE08A");
    private static readonly Color Taken = Color.FromHex("#FF9DBD");

    /// <summary>
    /// Flat table filled in the order of KeyBindings.Actions: index = action position *
    /// SlotsPerAction + slot. Division gives the action back and the remainder the slot; with two
    /// slots, index 5 is action 2, slot 1.
    /// </summary>
    private readonly Button[] _buttons = new Button[KeyBindings.Actions.Length * KeyBindings.SlotsPerAction];
    private readonly Label _message;
    private InputSystem? _input;
    /// <summary>
    /// Index into _buttons of the button waiting for a key, or -1 when none is.
    /// </summary>
    private int _waiting = -1;
    /// <summary>
    /// The key whose press ended the last wait, held until its release so that OnKeyUp knows which
    /// release ends the capture.
    /// </summary>
    private Key _swallowed = Key.None;

    public KeyBindingsPage(Vector2 panelSize) : base("KeyBindingsPage")
    {
        UiKit.LookOfDialogPanel(this, panelSize);
        Add(UiKit.Text("Title", "Keys", new Vector2(520f, 80f), 46f, UiKit.Ink, "Display", "KEYS_TITLE")).Position = new Vector2(0f, 400f);
        for (var a = 0; a < KeyBindings.Actions.Length; a++)
        {
            var action = KeyBindings.Actions[a];
            var y = FirstRowY - a * RowStep;
            var name = Add(new Label("Name" + action) { Size = new Vector2(200f, 80f), Position = new Vector2(-170f, y), FontSize = 32f, Color = UiKit.Ink, Align = TextAlign.Left, Text = ActionName(action) });
            LocalizingStringManager.Inst.SetFont(name);
            for (var slot = 0; slot < KeyBindings.SlotsPerAction; slot++)
            {
                // A new variable on each pass, because the click handler captures it. The loop
                // counters are shared by all passes and would hold their final values by the time
                // of a click.
                var index = a * KeyBindings.SlotsPerAction + slot;
                var button = Add(UiKit.TextButton("Key" + action + slot, UiKit.ButtonStyle.Grey, "", new Vector2(160f, 76f), 30f));
                button.Position = new Vector2(-5f + slot * 175f, y);
                button.Clicked += () => Wait(index);
                _buttons[index] = button;
            }
        }
        // Placed one row below the last action, less 10: with seven actions, 310 - 7 * 92 - 10 =
        // -344.
        _message = Add(new Label("Message") { Size = new Vector2(560f, 90f), Position = new Vector2(0f, FirstRowY - KeyBindings.Actions.Length * RowStep - 10f), FontSize = 26f, Color = UiKit.SoftInk, Wrap = true });
        var reset = Add(UiKit.TextButton("BtnReset", UiKit.ButtonStyle.Blue, "Reset", new Vector2(240f, 84f), 32f, "KEYS_RESET"));
        reset.Position = new Vector2(0f, -panelSize.Y / 2f + 80f);
        reset.Clicked += OnReset;
        var back = Add(UiKit.CloseButton(new Vector2(panelSize.X / 2f - 30f, panelSize.Y / 2f - 30f)));
        back.Clicked += () =>
        {
            UISound.Play(UISound.Click);
            SetActive(false);
        };
        ShowKeys();
    }

    public string Message => _message.Text;

    /// <summary>
    /// Needs each action's numeric value to equal its position in KeyBindings.Actions, since the
    /// constructor fills the table by position.
    /// </summary>
    public Button KeyButton(KeyAction action, int slot) => _buttons[(int)action * KeyBindings.SlotsPerAction + slot];

    /// <summary>The name of a use as the page and the tutorial show it.</summary>
    public static string ActionName(KeyAction action)
    {
        // Lanes take the last arm and are numbered by distance from Lane1, so Lane1 gives 0 + 1 =
        // 1. Their enum values must stay consecutive, and a new action that is not a lane needs
        // its own arm.
        return action switch
        {
            KeyAction.Start => Texts.Get("KEYS_START", "Start"),
            KeyAction.Back => Texts.Get("KEYS_BACK", "Back"),
            KeyAction.Pause => Texts.Get("KEYS_PAUSE", "Pause"),
            _ => Texts.Format("KEYS_LANE", "Lane {0}", action - KeyAction.Lane1 + 1),
        };
    }

    protected override void OnEnable()
    {
        // Remembered so that OnDisable unsubscribes from the same input it subscribed to.
        _input = World?.Input;
        if (_input != null)
        {
            _input.KeyDown += OnKeyDown;
            _input.KeyUp += OnKeyUp;
        }
        ShowKeys();
    }

    protected override void OnDisable()
    {
        // The capture has to end here at once: with OnKeyUp unsubscribed, no later release could
        // end it.
        StopWaiting();
        if (_input != null)
        {
            _input.KeyDown -= OnKeyDown;
            _input.KeyUp -= OnKeyUp;
            _input = null;
        }
        KeyBindings.Inst.IsCapturing = false;
    }

    private void Wait(int index)
    {
        UISound.Play(UISound.Click);
        // Clears the marks of an earlier wait or conflict first, so a click on a second button
        // while one is waiting moves the wait.
        ShowKeys();
        _waiting = index;
        KeyBindings.Inst.IsCapturing = true;
        SetText(_buttons[index], "...");
        _buttons[index].Color = Waiting;
        _message.Text = Texts.Format("KEYS_PRESS", "Press a key for {0}. Esc cancels.", ActionName(KeyBindings.Actions[index / KeyBindings.SlotsPerAction]));
    }

    private void OnKeyDown(Key key)
    {
        if (_waiting < 0)
        {
            return;
        }
        // The key's release must not reach the game either (Escape would close the dialog).
        _swallowed = key;
        // Copied before StopWaiting overwrites it with -1.
        var index = _waiting;
        StopWaiting();
        var bindings = KeyBindings.Inst;
        // Must come before the outcome is shown, as it turns every button white and would wipe the
        // conflict colour set below.
        ShowKeys();
        if (key == Key.Escape)
        {
            _message.Text = "";
        }
        else if (bindings.TryBind(KeyBindings.Actions[index / KeyBindings.SlotsPerAction], index % KeyBindings.SlotsPerAction, key, out var conflict))
        {
            _message.Text = "";
            // Needed a second time because the binding changed after the first repaint.
            ShowKeys();
        }
        else if (conflict is { } taken)
        {
            _message.Text = Texts.Format("KEYS_TAKEN", "{0} is already the key for {1}.", KeyNames.Of(key), ActionName(taken.Action));
            KeyButton(taken.Action, taken.Slot).Color = Taken;
        }
        else
        {
            // A refusal that names no conflict is taken to mean a reserved key.
            _message.Text = Texts.Format("KEYS_RESERVED", "{0} belongs to the window (full screen and developer options).", KeyNames.Of(key));
        }
        UISound.Play(UISound.Click);
    }

    private void OnKeyUp(Key key)
    {
        // If another button was clicked before this key came up, a new wait is running and the
        // capture must stay on for it.
        if (key == _swallowed && _waiting < 0)
        {
            _swallowed = Key.None;
            // Released a frame later, after every other listener has seen this key go up.
            World?.MainThread.Post(static () => KeyBindings.Inst.IsCapturing = false);
        }
    }

    private void StopWaiting() => _waiting = -1;

    private void OnReset()
    {
        UISound.Play(UISound.Click);
        StopWaiting();
        KeyBindings.Inst.Reset();
        // Cleared directly, because an abandoned wait has no pressed key whose release would do
        // it.
        KeyBindings.Inst.IsCapturing = false;
        _message.Text = Texts.Get("KEYS_RESET_DONE", "The keys are back to D F J K and the arrows.");
        ShowKeys();
    }

    /// <summary>
    /// Repaints from the stored bindings, which also removes "..." and the highlight colours;
    /// callers set those afterwards.
    /// </summary>
    private void ShowKeys()
    {
        var bindings = KeyBindings.Inst;
        for (var i = 0; i < _buttons.Length; i++)
        {
            SetText(_buttons[i], KeyNames.Of(bindings.Get(KeyBindings.Actions[i / KeyBindings.SlotsPerAction], i % KeyBindings.SlotsPerAction)));
            _buttons[i].Color = Color.White;
        }
    }

    /// <summary>
    /// Depends on the button having a Label child named "Text"; without one the call changes
    /// nothing.
    /// </summary>
    private static void SetText(Button button, string text)
    {
        if (button.FindChild("Text") is Label label)
        {
            label.Text = text;
        }
    }
}
