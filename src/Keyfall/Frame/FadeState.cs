/*
 * Tells FadeScreen.Begin which fade to run; both loading screens pass FadeIn.
 */
namespace Keyfall.Frame;

public enum FadeState
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}
