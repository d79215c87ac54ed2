/*
 * Shows one message at a time: Show sets the text, activates the node and starts Run, which holds
 * the message for 2.2 seconds, fades it over 0.3 and deactivates the node.
 */
using System.Collections;
using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>A short message near the bottom of the screen that fades away by itself ("copied to the clipboard").</summary>
public sealed class UIToast : Node
{
    private const float ShowSeconds = 2.2f;
    private readonly Label _text;
    private Routine? _running;

    public UIToast() : base("UIToast")
    {
        Position = new Vector2(0f, -430f);
        var pill = Add(new Image("Pill") { Size = new Vector2(600f, 96f), FallbackColor = new Color(0.1f, 0.06f, 0.2f, 0.9f), CornerRadius = 48f });
        _text = pill.Add(new Label("Text") { Size = new Vector2(560f, 90f), FontSize = 30f, Color = Color.White, Wrap = true });
    }

    public string Text => _text.Text;

    public void Show(string message)
    {
        LocalizingStringManager.Inst.SetFont(_text);
        _text.Text = message;
        SetActive(true);
        // Stops the previous countdown, so a message shown 2 seconds into another gets its own
        // full 2.2 seconds instead of being hidden by the old routine.
        StopRoutine(_running);
        _running = StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        // Undoes the zero opacity that an earlier run's fade ended on.
        Opacity = 1f;
        yield return Wait.Seconds(ShowSeconds);
        Tween.Fade(this, 0f, 0.3f);
        yield return Wait.Seconds(0.3f);
        SetActive(false);
    }
}
