/*
 * Covers a scene change with one of two panels, chosen by the effect's numeric value. The
 * constructor parents both panels, Awake hides them, and FadeIn picks one, resets the times and
 * starts the fade through Begin; the overrides expose the chosen panel and times to the FadeScreen
 * base. FadeIn is an iterator, so nothing in it runs until the returned enumerator is advanced.
 */
using System.Collections;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The scene-change fade screen: the loading panel or a plain colour panel, faded in and out.</summary>
public sealed class UISceneLoading : FadeScreen
{
    public const float FadeOutDefaultTimes = 0.8f;
    public const float FadeInDefaultTimes = 0.6f;

    public UISceneLoading(Node loadingPanel, Node colorPanel, Image imageColorFade, Label textVersion) : base("UISceneLoading")
    {
        PanelsGroupChangeEffect = new[] { loadingPanel, colorPanel };
        ImageColorFade = imageColorFade;
        this.textVersion = textVersion;
        Add(loadingPanel);
        Add(colorPanel);
    }

    public float fadeInTime { get; private set; } = FadeInDefaultTimes;

    public float fadeOutTime { get; private set; } = FadeOutDefaultTimes;

    public SceneChangeEffect currentChangeEffect { get; private set; } = SceneChangeEffect.None;

    /// <summary>Indexed by the effect's value: [0] the loading panel, [1] the colour panel.</summary>
    public Node[] PanelsGroupChangeEffect { get; }

    public Node? currentPanel { get; private set; }

    public Image ImageColorFade { get; }

    public Label textVersion { get; }

    protected override Node? FadedPanel => currentPanel;

    protected override float FadeInSeconds => fadeInTime;

    protected override float FadeOutSeconds => fadeOutTime;

    protected override void Awake()
    {
        foreach (var panel in PanelsGroupChangeEffect)
        {
            panel.SetActive(false);
        }
    }

    protected override void Start()
    {
        Common.LocalizingStringManager.Inst.SetFont(textVersion);
        textVersion.Text = Texts.Format("VERSION_FORMAT", "Ver. {0}", GlobalSetting.ConfigData.AppVersion);
    }

    /// <summary>Starts fading the effect's panel in; completes in its first step.</summary>
    public IEnumerator FadeIn(SceneType newSceneType, SceneChangeEffect effect, Action? onEventFadeInEnd, Color fadeColor)
    {
        // On a destroyed screen the routine ends at once, and onEventFadeInEnd is not called from
        // here.
        if (IsDestroyed)
        {
            yield break;
        }
        currentChangeEffect = effect;
        // With two panels only the values 0 and 1 select one; a value outside the array gives a
        // null panel instead of an index error.
        currentPanel = (int)effect >= 0 && (int)effect < PanelsGroupChangeEffect.Length ? PanelsGroupChangeEffect[(int)effect] : null;
        // Hides both panels first, so one left active by an earlier change can't show beside the
        // new one.
        foreach (var panel in PanelsGroupChangeEffect)
        {
            panel.SetActive(false);
        }
        currentPanel?.SetActive(true);
        fadeInTime = FadeInDefaultTimes;
        fadeOutTime = FadeOutDefaultTimes;
        SetActive(true);
        if (effect == SceneChangeEffect.Color)
        {
            ImageColorFade.Color = fadeColor;
        }
        Begin(FadeState.FadeIn, onEventFadeInEnd);
    }
}
