/*
 * FadeStepper's phases: Begin sets one, and a finished fade returns to None.
 */
namespace Keyfall.Common;

public enum FadeState
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}
