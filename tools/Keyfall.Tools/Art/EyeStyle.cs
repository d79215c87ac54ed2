/*
 * Selects the branch in FacePainter.DrawEyes; Round takes its default.
 */
namespace Keyfall.Tools.Art;

internal enum EyeStyle
{
    Round,
    Happy,
    Bead,
    Led,
}
