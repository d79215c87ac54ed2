/*
 * Builds a dialog with a fixed set of title rows, then fills them from the song catalogue when it
 * starts. The constructor creates the rows and sends both the OK and the close button to
 * OnEventClose. Awake shrinks the panel, and Start grows it back while writing the titles of the
 * tagged songs into the rows.
 */
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>Announces the songs marked new after an update: up to five titles, in catalogue order.</summary>
public sealed class UIPopupNewSong : Popup
{
    public const int TitleCount = 5;

    public UIPopupNewSong() : base("UIPopupNewSong")
    {
        ObjMainPanel = Add(UiKit.DialogPanel("MainPanel", new Vector2(600f, 720f)));
        ObjMainPanel.Add(UiKit.Text("Title", "New songs!", new Vector2(540f, 80f), 50f, UiKit.Pink, "Display", "POPUP_NEW_SONG_TITLE")).Position = new Vector2(0f, 290f);
        ObjMainPanel.Add(UiKit.Text("Desc", "These songs have just arrived:", new Vector2(540f, 60f), 30f, UiKit.SoftInk, key: "POPUP_NEW_SONG_DESC")).Position = new Vector2(0f, 220f);
        TextNewSongTitles = new Label[TitleCount];
        for (var i = 0; i < TitleCount; i++)
        {
            // Rows step down by 82 and are 70 high, which leaves a gap of 12: they sit at 140, 58,
            // -24, -106 and -188.
            var row = ObjMainPanel.Add(new Image("Row" + i) { Size = new Vector2(520f, 70f), Position = new Vector2(0f, 140f - i * 82f), FallbackColor = Color.FromHex("#F4EEFF"), CornerRadius = 20f });
            row.Add(UiKit.Badge("Badge", "ui/badge_new", UiKit.Pink, "NEW", "BADGE_NEW", 100f, new Vector2(-200f, 0f)));
            // Starts clear of the tilted sticker, whose corner reaches past its box.
            TextNewSongTitles[i] = row.Add(new Label("SongTitle") { Size = new Vector2(370f, 60f), Position = new Vector2(55f, 0f), FontSize = 30f, Color = UiKit.Ink, Align = TextAlign.Left, Text = "..." });
        }
        var ok = ObjMainPanel.Add(UiKit.TextButton("BtnOK", UiKit.ButtonStyle.Green, "OK", new Vector2(300f, 100f), 38f, "BUTTON_OK"));
        ok.Position = new Vector2(0f, -290f);
        ok.Clicked += OnEventClose;
        var close = ObjMainPanel.Add(UiKit.CloseButton(new Vector2(270f, 330f)));
        close.Clicked += OnEventClose;
    }

    public Label[] TextNewSongTitles { get; }

    public Image ObjMainPanel { get; }

    protected override void Awake()
    {
        // Matches the scale that the tween in Start grows from; change the two together.
        ObjMainPanel.Scale = new Vector2(0.4f, 0.4f);
    }

    protected override void Start()
    {
        Tween.ScaleTo(ObjMainPanel, Vector2.One, 0.4f, Ease.OutBack).From(0.4f);
        var texts = LocalizingStringManager.Inst;
        // Counts filled rows, not songs visited: with tags 0, 1, 1 the second and third songs take
        // rows 0 and 1. Rows left over keep their "..." text.
        var next = 0;
        foreach (var music in SongData.Inst.listMusic)
        {
            // Tested before the row is indexed, since a sixth tagged song would run past the
            // array.
            if (next >= TitleCount)
            {
                break;
            }
            if (music.Tag != 1)
            {
                continue;
            }
            texts.SetFont(TextNewSongTitles[next]);
            TextNewSongTitles[next].Text = music.musicTitle;
            next++;
        }
    }

    public override void OnEventClose()
    {
        base.OnEventClose();
        UISound.Play(UISound.Click);
    }
}
