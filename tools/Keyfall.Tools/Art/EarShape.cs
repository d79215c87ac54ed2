/*
 * Names the ear shapes of a design, None meaning no ears.
 */
namespace Keyfall.Tools.Art;

internal enum EarShape
{
    Pointed,
    Large,
    Tufted,
    Folded,
    Floppy,
    Round,
    Long,
    None,
}
