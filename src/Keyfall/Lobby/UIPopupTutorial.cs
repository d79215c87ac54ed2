using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>How to play, before the first game: two pictures 2.5 s each, then it closes itself and is not shown again.</summary>
public sealed class UIPopupTutorial : Popup
{
    public const float StepSeconds = 2.5f;

    /// <summary>How long the second picture takes to cover the first.</summary>
    public const float CrossSeconds = 0.25f;

    public UIPopupTutorial() : base("UIPopupTutorial")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(620f, 860f)));
        panel.Add(UiKit.Text("Title", "How to play", new Vector2(520f, 80f), 48f, UiKit.Ink, "Display", "TUTORIAL_TITLE")).Position = new Vector2(0f, 360f);
        bg1 = panel.Add(new TutorialPicture("Step1", "Touch the tiles from the bottom up", "TUTORIAL_STEP_1", holdAndFail: false));
        bg2 = panel.Add(new TutorialPicture("Step2", "Hold long tiles to the end. Don't miss a tile or touch an empty lane!", "TUTORIAL_STEP_2", holdAndFail: true));
        // The keys of a desktop player, named from the player's own key bindings.
        var args = KeyHintArgs();
        var keys = panel.Add(UiKit.Text("Keys", string.Format(CultureInfo.InvariantCulture, "Keys: {0} touch the lanes, {1} pauses, {2} resumes.", args), new Vector2(580f, 60f), 26f, UiKit.SoftInk, key: "TUTORIAL_KEYS"));
        keys.Position = new Vector2(0f, -392f);
        keys.FindInChildren<LocalizingText>(includeInactive: true)!.FormatArgs = args;
        var close = panel.Add(UiKit.CloseButton(new Vector2(280f, 400f)));
        close.Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    public TutorialPicture bg1 { get; }

    /// <summary>The second picture, shown over the first (which then goes, so one picture shows at a time).</summary>
    public TutorialPicture bg2 { get; }

    protected override void Start() => StartRoutine(ProcessTutorial());

    public IEnumerator ProcessTutorial()
    {
        bg2.SetActive(false);
        yield return Wait.Seconds(StepSeconds);
        bg2.Opacity = 0f;
        bg2.SetActive(true);
        Tween.Fade(bg2, 1f, CrossSeconds, Ease.OutCubic);
        yield return Wait.Seconds(CrossSeconds);
        bg1.SetActive(false);
        yield return Wait.Seconds(StepSeconds - CrossSeconds);
        OnEventClose();
    }

    /// <summary>The key hint's values: the first key of each lane, the first pause key, the first start key.</summary>
    private static object[] KeyHintArgs()
    {
        var keys = KeyBindings.Inst;
        var lanes = new[] { KeyAction.Lane1, KeyAction.Lane2, KeyAction.Lane3, KeyAction.Lane4 }.Select(lane => KeyNames.Of(keys.Get(lane, 0)));
        return new object[] { string.Join(" ", lanes), KeyNames.Of(keys.Get(KeyAction.Pause, 0)), KeyNames.Of(keys.Get(KeyAction.Start, 0)) };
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
}
