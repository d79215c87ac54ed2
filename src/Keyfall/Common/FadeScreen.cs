using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// A full-screen cover that fades one panel in and out, deactivates itself once faded out, and calls
/// back at the end of each fade. The scene-change screen and the modal loading screen are two of these.
/// </summary>
public abstract class FadeScreen : Node
{
    private FadeStepper _fade;
    private Action? _onComplete;

    protected FadeScreen(string name) : base(name)
    {
        FillParent = true;
        HitTestable = true;
    }

    public FadeState CurFadeState => _fade.State;

    public float fadeDeltaTime => _fade.Elapsed;

    /// <summary>The panel whose opacity is faded; none leaves only the timing running.</summary>
    protected abstract Node? FadedPanel { get; }

    protected abstract float FadeInSeconds { get; }

    protected abstract float FadeOutSeconds { get; }

    public void FadeOut(Action? onEventFadeOutEnd) => Begin(FadeState.FadeOut, onEventFadeOutEnd);

    protected void Begin(FadeState state, Action? onComplete)
    {
        _fade.Begin(state);
        if (FadedPanel != null)
        {
            FadedPanel.Opacity = state == FadeState.FadeIn ? 0f : 1f;
        }
        _onComplete = onComplete;
    }

    protected override void Update()
    {
        var state = _fade.State;
        var opacity = _fade.Step(World!.Frame.DeltaTime, FadeInSeconds, FadeOutSeconds, out var ended);
        if (opacity < 0f)
        {
            return;
        }
        if (FadedPanel != null)
        {
            FadedPanel.Opacity = opacity;
        }
        if (!ended)
        {
            return;
        }
        if (state == FadeState.FadeOut)
        {
            SetActive(false);
        }
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }
}
