/*
 * Names what a character can wear; AccessoryPainter chooses its drawing by it.
 */
namespace Keyfall.Tools.Art;

internal enum Accessory
{
    None,
    Bow,
    Bell,
    SantaHat,
    ScarfHolly,
    Crown,
    Headphones,
    Flower,
    Ninja,
    Glasses,
    StarClip,
    Antenna,
    Horn,
    Bandana,
    Leaf,
    Sunflower,
    BowTie,
}
