/*
 * Lays out a quest banner in the constructor and leaves its three labels without text until
 * SetQuestIndex fills them. BannerManager opens one through the banner list when a quest
 * completes, then calls SetQuestIndex on it straight away.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The banner of a daily quest just completed: its title, what it asked for, and its count.</summary>
public sealed class BannerQuestProgress : Banner
{
    public BannerQuestProgress() : base("BannerQuestProgress")
    {
        var icon = Content.Add(UiKit.Picture("Icon", "ui/menu_quest", new Vector2(84f, 84f), Color.FromHex("#F08A24"), new Vector2(-290f, 0f)));
        icon.Add(UiKit.Picture("Check", "ui/check", new Vector2(40f, 40f), UiKit.Mint, new Vector2(32f, -28f)));
        // A clear gap after the check mark, which reaches to about -238.
        TextTitle = Content.Add(new Label("TextTitle") { Size = new Vector2(400f, 40f), Position = new Vector2(-10f, 20f), FontSize = 30f, Color = UiKit.Ink, Align = TextAlign.Left });
        // Shares the title's centre and width, so both lines start at -210 (-10 - 400 / 2) and end
        // at 190.
        TextDesc = Content.Add(new Label("TextDesc") { Size = new Vector2(400f, 34f), Position = new Vector2(-10f, -20f), FontSize = 24f, Color = UiKit.SoftInk, Align = TextAlign.Left });
        // Starts at 203 (268 - 130 / 2), 13 units right of where the title and description end.
        TextProgress = Content.Add(new Label("TextProgress")
        {
            Size = new Vector2(130f, 60f),
            Position = new Vector2(268f, 0f),
            FontSize = 38f,
            Font = "Display",
            Color = UiKit.Pink,
            OutlineColor = new Color(0.6f, 0.1f, 0.35f, 0.35f),
            OutlineWidth = 2f,
        });
    }

    public Label TextTitle { get; }

    public Label TextDesc { get; }

    public Label TextProgress { get; }

    /// <summary>Fills the banner from a quest row and the progress it reached.</summary>
    public void SetQuestIndex(QuestSheetCustomData questData, int progress)
    {
        var texts = LocalizingStringManager.Inst;
        texts.SetFont(TextTitle);
        texts.SetFont(TextDesc);
        // This text ends both string keys, so renaming a clear type's value also needs its two
        // entries renamed.
        var kind = questData.questClearType.ToString();
        TextTitle.Text = texts.GetLangValue("QUEST_TITLE_" + kind);
        // Replace, unlike string.Format, leaves a text without {0} unchanged and does not throw on
        // a stray brace.
        TextDesc.Text = texts.GetLangValue("QUEST_DESC_" + kind).Replace("{0}", questData.Param1.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // Progress is shown as passed, not capped: 3 of 3 reads "3 / 3".
        TextProgress.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", progress, questData.Param1);
    }
}
