using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>How to play, before the first game: two pictures 2.5 s each, then it closes itself and is not shown again.</summary>
public sealed class UIPopupTutorial : Popup
{
    public const float StepSeconds = 2.5f;

    public UIPopupTutorial() : base("UIPopupTutorial")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(620f, 800f)));
        panel.Add(UiKit.Text("Title", "How to play", new Vector2(560f, 80f), 48f, UiKit.Ink, "Display", "TUTORIAL_TITLE")).Position = new Vector2(0f, 310f);
        bg1 = panel.Add(BuildStep("Step1", "Touch the tiles from the bottom up", "TUTORIAL_STEP_1", wrongLane: false));
        bg2 = panel.Add(BuildStep("Step2", "Hold long tiles to the end. Don't miss a tile or touch an empty lane!", "TUTORIAL_STEP_2", wrongLane: true));
        // The keys of a desktop player, named from the game's own key lists.
        var args = GameKeys.HintArgs();
        var keys = panel.Add(UiKit.Text("Keys", string.Format(CultureInfo.InvariantCulture, "Keys: {0} or the arrow keys touch the lanes, {1} pauses, {2} resumes.", args), new Vector2(580f, 64f), 26f, UiKit.SoftInk, key: "TUTORIAL_KEYS"));
        keys.Position = new Vector2(0f, -355f);
        keys.FindInChildren<LocalizingText>(includeInactive: true)!.FormatArgs = args;
        var close = panel.Add(UiKit.CloseButton(new Vector2(280f, 350f)));
        close.Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    public Node bg1 { get; }

    /// <summary>The second picture, shown over the first.</summary>
    public Node bg2 { get; }

    protected override void Start() => StartRoutine(ProcessTutorial());

    public IEnumerator ProcessTutorial()
    {
        bg2.SetActive(false);
        yield return Wait.Seconds(StepSeconds);
        bg2.SetActive(true);
        yield return Wait.Seconds(StepSeconds);
        OnEventClose();
    }

    public override void OnEventClose()
    {
        if (IsDestroyed)
        {
            return;
        }
        base.OnEventClose();
        PlayerDataManager.Inst.IsTutorialShown = true;
    }

    /// <summary>A little picture of four lanes with a tile being touched, and its caption.</summary>
    private static Node BuildStep(string name, string caption, string key, bool wrongLane)
    {
        var step = new Image(name) { Size = new Vector2(560f, 600f), Position = new Vector2(0f, -40f), FallbackColor = Color.FromHex("#FFF6FB"), CornerRadius = 30f };
        var board = step.Add(new Image("Board") { Size = new Vector2(400f, 380f), Position = new Vector2(0f, 60f), FallbackColor = Color.FromHex("#F4EEFF"), CornerRadius = 20f });
        for (var lane = 0; lane < 4; lane++)
        {
            var x = -150f + lane * 100f;
            var tall = wrongLane && lane == 1;
            board.Add(new Image("Tile" + lane) { Size = new Vector2(92f, tall ? 250f : 110f), Position = new Vector2(x, lane % 2 == 0 ? 100f : -80f), FallbackColor = tall ? Color.FromHex("#3E8EF0") : Color.FromHex("#1B1233"), CornerRadius = 10f });
        }
        if (wrongLane)
        {
            board.Add(new Image("WrongLane", "game/wrong_lane") { Size = new Vector2(92f, 380f), Position = new Vector2(150f, 0f), FallbackColor = new Color(1f, 0.2f, 0.3f, 0.45f) });
        }
        board.Add(new Image("Finger") { Size = new Vector2(64f, 64f), Position = new Vector2(-150f, 60f), FallbackColor = new Color(1f, 0.78f, 0.24f, 0.9f), CornerRadius = 32f });
        step.Add(UiKit.Text("Caption", caption, new Vector2(520f, 160f), 32f, UiKit.Ink, key: key)).Position = new Vector2(0f, -210f);
        return step;
    }
}
