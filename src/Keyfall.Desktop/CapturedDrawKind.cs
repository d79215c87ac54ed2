/*
 * Tells which CapturedDraw fields apply; saved frames store its number, so order matters.
 */
namespace Keyfall.Desktop;

internal enum CapturedDrawKind
{
    Batch,
    Sprite,
    Text,
}
