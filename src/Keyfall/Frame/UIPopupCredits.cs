using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>
/// The credits: every line of the credits table under its section's heading, in a scrolling list.
/// The table names the authors and licences of the game's material, so the list follows the assets.
/// </summary>
public sealed class UIPopupCredits : Popup
{
    public const string SheetName = "CreditSheet";

    private const float LineHeight = 34f;
    private const float HeadingHeight = 64f;
    private const float SectionGap = 22f;
    private const float ItemGap = 10f;
    private static readonly Vector2 PanelSize = new(640f, 1080f);
    private const float ListWidth = 580f;

    private readonly ScrollView _list;

    public UIPopupCredits() : base("UIPopupCredits")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", PanelSize));
        panel.Add(UiKit.Text("Title", "Credits", new Vector2(520f, 80f), 50f, UiKit.Ink, "Display", "POPUP_CREDITS_TITLE")).Position = new Vector2(0f, 470f);
        _list = panel.Add(new ScrollView("Lines") { Size = new Vector2(ListWidth, 780f), Position = new Vector2(0f, 20f) });
        var ok = panel.Add(UiKit.TextButton("BtnOK", UiKit.ButtonStyle.Blue, "OK", new Vector2(300f, 96f), 38f, "BUTTON_OK"));
        ok.Position = new Vector2(0f, -450f);
        ok.Clicked += OnEventClose;
        panel.Add(UiKit.CloseButton(new Vector2(PanelSize.X / 2f - 34f, PanelSize.Y / 2f - 34f))).Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    /// <summary>Every text the list shows, in order (headings and lines).</summary>
    public List<string> ShownTexts { get; } = new();

    protected override void Awake()
    {
        var y = 0f;
        var section = "";
        foreach (var row in DataTable.Load<CreditSheetData>(SheetName, World?.AssetsFolder))
        {
            if (row.Section != section)
            {
                section = row.Section;
                if (y > 0f)
                {
                    y += SectionGap;
                }
                if (section.Length > 0)
                {
                    y = AddText(Texts.Get(section, section), y, HeadingHeight, 34f, UiKit.Pink, "Display");
                }
            }
            else if (y > 0f)
            {
                y += ItemGap;
            }
            var text = row.Key.Length > 0 ? Texts.Get(row.Key, row.Text) : row.Text;
            foreach (var line in text.Split('\n'))
            {
                y = AddText(line, y, LineHeight * EstimatedLines(line, 24f), 24f, UiKit.Ink, Label.DefaultFont);
            }
        }
        _list.ContentHeight = y + SectionGap;
    }

    /// <summary>Closing runs the close handler, then sounds the click.</summary>
    public override void OnEventClose()
    {
        base.OnEventClose();
        Common.SoundSFX.Play(Common.SFXIndex.Click);
    }

    /// <summary>
    /// How many lines a credit line will wrap to, from typical glyph widths (Chinese and Japanese characters
    /// are square, others under half as wide): the list is laid out before anything is drawn, and a line
    /// given too little height only shrinks a little.
    /// </summary>
    private static int EstimatedLines(string text, float size)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += c is >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF' ? size : size * 0.38f;
        }
        return Math.Max(1, (int)MathF.Ceiling(width / (ListWidth - 20f)));
    }

    private float AddText(string text, float top, float height, float size, Color color, string font)
    {
        var label = _list.Content.Add(new Label("Line", text) { Size = new Vector2(ListWidth - 20f, height), Position = new Vector2(0f, -top - height / 2f), FontSize = size, Color = color, Font = font, Wrap = true });
        LocalizingStringManager.Inst.SetFont(label);
        ShownTexts.Add(text);
        return top + height;
    }
}
