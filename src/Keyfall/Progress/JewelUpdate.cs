using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Progress;

/// <summary>
/// Placed on a text, shows the jewel balance and follows the wallet every frame, unless every
/// counter has been frozen (the result dialog counts its reward up over a frozen counter).
/// </summary>
public sealed class JewelUpdate : Node
{
    /// <summary>Whether the counters follow the wallet; shared by every counter of the running game.</summary>
    public static bool update
    {
        get => Following.Value;
        set => Following.Value = value;
    }

    private static readonly WorldLocal<bool> Following = new(static () => true);

    private Label? _text;
    private int _shown = int.MinValue;

    public JewelUpdate() : base("JewelUpdate")
    {
    }

    protected override void Start()
    {
        _text = Parent as Label;
        Refresh();
    }

    protected override void Update()
    {
        if (Following.In(World!))
        {
            Refresh();
        }
    }

    /// <summary>Shows the balance now, frozen or not.</summary>
    public void Refresh()
    {
        _text ??= Parent as Label;
        if (_text == null)
        {
            return;
        }
        var count = PlayerDataManager.Inst.JewelCount;
        // The text is rebuilt only when the balance changed, so the frame stays free of garbage.
        if (count != _shown)
        {
            _shown = count;
            _text.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }
}
