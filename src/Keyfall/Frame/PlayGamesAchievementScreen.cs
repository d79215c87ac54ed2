/*
 * Builds the achievement page once, in the constructor, from the list the service returns at that
 * moment; an achievement completed later does not change rows already made. The rows hang from one
 * list node inside the Panel inherited from PlayGamesScreen, in the service's order, and the id
 * itself serves as the visible name.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>The achievement page of the local service: every achievement of the game, with a check once it is complete.</summary>
public sealed class PlayGamesAchievementScreen : PlayGamesScreen
{
    private const float RowHeight = 70f;

    public PlayGamesAchievementScreen(LocalPlayGamesService service)
        : base("PlayGamesAchievementScreen", service, "PLAYGAMES_ACHIEVEMENTS_TITLE", "Achievements")
    {
        var achievements = service.GetAchievements();
        // Row positions are relative to this node, so the first row sits at its origin and the
        // rest run downwards.
        var list = Panel.Add(new Node("List") { Position = new Vector2(0f, 200f) });
        if (achievements.Count == 0)
        {
            list.Add(UiKit.Text("Empty", "No achievements yet.", new Vector2(500f, 120f), 30f, UiKit.SoftInk, key: "PLAYGAMES_NO_ACHIEVEMENTS")).Position = new Vector2(0f, -100f);
            return;
        }
        for (var i = 0; i < achievements.Count; i++)
        {
            var (id, completed) = achievements[i];
            // Rows are 60 high at a step of 70, which leaves a gap of 10; row 3 lies at -210.
            var row = list.Add(new Image("Row" + i) { Size = new Vector2(540f, RowHeight - 10f), Position = new Vector2(0f, -i * RowHeight), FallbackColor = completed ? new Color(0.25f, 0.84f, 0.6f, 0.3f) : new Color(1f, 1f, 1f, 0.7f), CornerRadius = 18f });
            row.Add(UiKit.Picture("Mark", completed ? "ui/check" : "ui/lock", new Vector2(44f, 44f), completed ? UiKit.Mint : UiKit.SoftInk, new Vector2(-230f, 0f)));
            row.Add(new Label("Name", id) { Size = new Vector2(430f, 50f), Position = new Vector2(30f, 0f), FontSize = 26f, Color = completed ? UiKit.Ink : UiKit.SoftInk, Align = TextAlign.Left });
        }
    }
}
