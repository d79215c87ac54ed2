namespace Keyfall.Tools.Art;

/// <summary>The animals the start voices name.</summary>
internal enum Species
{
    Cat,
    Dog,
    Hamster,
    Panda,
    Rabbit,
    Shark,
    Turtle,
    Bird,
}
