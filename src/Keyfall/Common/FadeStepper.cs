namespace Keyfall.Common;

/// <summary>
/// The stepping both fade screens share: elapsed time clamped to the duration, so the opacity
/// always lands exactly on 1 (fade-in) or 0 (fade-out).
/// </summary>
public struct FadeStepper
{
    public FadeState State;
    public float Elapsed;

    public void Begin(FadeState state)
    {
        State = state;
        Elapsed = 0f;
    }

    /// <summary>Advances the fade; returns the opacity to show and whether the fade has just ended.</summary>
    public float Step(float deltaTime, float fadeInTime, float fadeOutTime, out bool ended)
    {
        ended = false;
        if (State == FadeState.FadeIn)
        {
            Elapsed = MathF.Min(Elapsed + deltaTime, fadeInTime);
            var opacity = Math.Clamp(fadeInTime <= 0f ? 1f : Elapsed / fadeInTime, 0f, 1f);
            if (opacity == 1f)
            {
                State = FadeState.None;
                ended = true;
            }
            return opacity;
        }
        if (State == FadeState.FadeOut)
        {
            Elapsed = MathF.Min(Elapsed + deltaTime, fadeOutTime);
            var opacity = Math.Clamp(1f - (fadeOutTime <= 0f ? 1f : Elapsed / fadeOutTime), 0f, 1f);
            if (opacity == 0f)
            {
                State = FadeState.None;
                ended = true;
            }
            return opacity;
        }
        return -1f;
    }
}
