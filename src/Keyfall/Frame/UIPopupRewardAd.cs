/*
 * Holds the player for a set time before offering a way to close. Start hides the close button and
 * runs Countdown, which takes the frame time off once per frame and updates gauge and number until
 * the time is used up. SetQuitTime must come before Start, because the countdown copies its
 * starting value from forceQuitTime.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>A countdown popup: its gauge and number run down from the quit time, then its close control appears.</summary>
public sealed class UIPopupRewardAd : Popup
{
    public UIPopupRewardAd() : base("UIPopupRewardAd")
    {
        var panel = Add(UiKit.DialogPanel("MainPanel", new Vector2(560f, 460f)));
        textRemainTime = panel.Add(new Label("RemainTime") { Size = new Vector2(200f, 140f), Position = new Vector2(0f, 60f), Font = "Display", FontSize = 110f, Color = UiKit.Pink });
        imgGaugeTime = panel.Add(new Gauge("GaugeTime", new Vector2(440f, 22f), new Color(0.23f, 0.13f, 0.38f, 0.15f), UiKit.Pink) { Position = new Vector2(0f, -60f) });
        btnClose = panel.Add(UiKit.CloseButton(new Vector2(250f, 200f)));
        btnClose.Clicked += OnEventClose;
        Add(new PopupOpenTweener(panel));
    }

    public float forceQuitTime { get; private set; } = 3f;

    public Gauge imgGaugeTime { get; }

    public Label textRemainTime { get; }

    public Button btnClose { get; }

    /// <summary>Sets the countdown's length before the popup starts.</summary>
    public void SetQuitTime(float time) => forceQuitTime = time;

    protected override void Start()
    {
        btnClose.SetActive(false);
        StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        // A time of zero or less skips the loop, so the button shows at once and the gauge
        // division never sees zero.
        var t = forceQuitTime;
        while (t > 0f)
        {
            t -= World!.Frame.DeltaTime;
            imgGaugeTime.Fill = t / forceQuitTime;
            // Truncating and adding one rounds up: 2.4 seconds left shows 3, and the last step, at
            // or below zero, shows 1.
            textRemainTime.Text = ((int)Math.Max(0f, t) + 1).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        btnClose.SetActive(true);
    }
}
