using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// The leaderboard page of the local service: the player's best total score and the new bests that
/// led to it, newest first. Only this device's player is on it, and it says so.
/// </summary>
public sealed class PlayGamesLeaderboardScreen : PlayGamesScreen
{
    private const float RowHeight = 45f;
    private const int MostRows = 9;
    // Above the history box: the header, the name, the board's name and the best score; below it, the frame's rim.
    private const float AboveHistory = 490f;
    private const float BelowHistory = 30f;
    private const float HistoryHead = 90f;
    private const float HistoryFoot = 24f;
    private const float EmptyHeight = 780f;

    public PlayGamesLeaderboardScreen(LocalPlayGamesService service, string leaderboardId)
        : this(service, service.GetBoard(leaderboardId))
    {
    }

    private PlayGamesLeaderboardScreen(LocalPlayGamesService service, PlayGamesBoard? board)
        : base("PlayGamesLeaderboardScreen", service, "PLAYGAMES_LEADERBOARD_TITLE", "Leaderboard", board == null ? EmptyHeight : AboveHistory + HistoryHeight(board) + BelowHistory)
    {
        var top = ContentTop;
        Panel.Add(UiKit.Text("BoardName", "Total score of all songs", new Vector2(560f, 44f), 28f, UiKit.SoftInk, key: "PLAYGAMES_LEADERBOARD_NAME")).Position = new Vector2(0f, top - 30f);
        if (board == null)
        {
            // Nothing to rank yet: a trophy and an invitation, in a dialog no taller than they need.
            Panel.Add(UiKit.Picture("Trophy", "ui/menu_leaderboard", new Vector2(150f, 150f), UiKit.Gold, new Vector2(0f, top - 150f)));
            Empty = Panel.Add(UiKit.Text("Empty", "No score yet. Finish a song to get on the leaderboard!", new Vector2(500f, 110f), 30f, UiKit.SoftInk, key: "PLAYGAMES_NO_SCORE"));
            Empty.Position = new Vector2(0f, top - 300f);
            RowCount = 0;
            return;
        }
        BestScore = Panel.Add(new Label("BestScore", Utils.GetCurrencyNumberString(board.Best)) { Size = new Vector2(560f, 110f), Position = new Vector2(0f, top - 120f), Font = "Display", FontSize = 92f, Color = UiKit.Ink });
        Panel.Add(UiKit.Text("BestHeader", "Your best", new Vector2(560f, 40f), 26f, UiKit.Pink, "Display", "PLAYGAMES_BEST")).Position = new Vector2(0f, top - 195f);

        // The box holds the newest bests, as many as there are up to nine, and is no taller than they need.
        var height = HistoryHeight(board);
        var list = Panel.Add(new Image("History") { Size = new Vector2(560f, height), Position = new Vector2(0f, Panel.Size.Y / 2f - AboveHistory - height / 2f), FallbackColor = new Color(0.23f, 0.13f, 0.38f, 0.07f), CornerRadius = 24f });
        list.Add(UiKit.Text("HistoryHeader", "Your new bests", new Vector2(520f, 44f), 28f, UiKit.Ink, "Display", "PLAYGAMES_HISTORY")).Position = new Vector2(0f, height / 2f - 38f);
        // Dates in the game's language, whatever the computer's own settings.
        var culture = GameLanguage.Culture(LocalizingStringManager.Inst.Language);
        var y = height / 2f - HistoryHead;
        for (var i = board.History.Count - 1; i >= 0 && RowCount < MostRows; i--)
        {
            var record = board.History[i];
            var row = list.Add(new Image("Row" + RowCount) { Size = new Vector2(520f, RowHeight - 6f), Position = new Vector2(0f, y), FallbackColor = RowCount == 0 ? new Color(1f, 0.79f, 0.24f, 0.35f) : new Color(1f, 1f, 1f, 0.7f), CornerRadius = 18f });
            var date = DateTimeOffset.FromUnixTimeSeconds(record.Time).ToLocalTime().ToString("d", culture);
            row.Add(new Label("Date", date) { Size = new Vector2(250f, 40f), Position = new Vector2(-120f, 0f), FontSize = 24f, Color = UiKit.SoftInk, Align = TextAlign.Left });
            row.Add(new Label("Score", Utils.GetCurrencyNumberString(record.Score)) { Size = new Vector2(230f, 40f), Position = new Vector2(130f, 0f), Font = "Display", FontSize = 28f, Color = UiKit.Ink, Align = TextAlign.Right });
            y -= RowHeight;
            RowCount++;
        }
    }

    private static float HistoryHeight(PlayGamesBoard board) => HistoryHead + Math.Min(board.History.Count, MostRows) * RowHeight - RowHeight / 2f + HistoryFoot;

    /// <summary>The best total, shown once there is one.</summary>
    public Label? BestScore { get; }

    /// <summary>The line shown while the player has no score on the leaderboard.</summary>
    public Label? Empty { get; }

    public int RowCount { get; }
}
