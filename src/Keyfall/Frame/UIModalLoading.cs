/*
 * Fades a blocking panel in or out and reports the end of each fade once. FadeIn or FadeOut starts
 * the shared stepper, sets the panel's opening opacity and stores a callback, replacing one still
 * pending. Update then advances the stepper each frame and, at the end, deactivates the node after
 * a fade-out before running the callback.
 */
using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>The small loading screen shown over everything while an operation waits.</summary>
public sealed class UIModalLoading : Node
{
    public const float FadeInTimes = 0.4f;
    public const float FadeOutTimes = 0.4f;

    private FadeStepper _fade;
    private Action? _onComplete;

    public UIModalLoading(Node panelObject) : base("UIModalLoading")
    {
        FillParent = true;
        HitTestable = true;
        PanelObject = panelObject;
        Add(panelObject);
    }

    public Node? PanelObject { get; }

    public FadeState CurFadeState => _fade.State;

    public float fadeDeltaTime => _fade.Elapsed;

    public void FadeIn(Action? onEventFadeInEnd)
    {
        _fade.Begin(FadeState.FadeIn);
        if (PanelObject != null)
        {
            PanelObject.Opacity = 0f;
        }
        _onComplete = onEventFadeInEnd;
        SetActive(true);
    }

    public void FadeOut(Action? onEventFadeOutEnd)
    {
        _fade.Begin(FadeState.FadeOut);
        if (PanelObject != null)
        {
            PanelObject.Opacity = 1f;
        }
        _onComplete = onEventFadeOutEnd;
    }

    protected override void Update()
    {
        // Read before the step, so the check below sees the fade that was running, whatever state
        // the step leaves.
        var state = _fade.State;
        var opacity = _fade.Step(World!.Frame.DeltaTime, FadeInTimes, FadeOutTimes, out var ended);
        if (opacity < 0f)
        {
            return;
        }
        if (PanelObject != null)
        {
            PanelObject.Opacity = opacity;
        }
        if (!ended)
        {
            return;
        }
        if (state == FadeState.FadeOut)
        {
            SetActive(false);
        }
        // Cleared before the call, so a callback that starts another fade keeps its new callback.
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
