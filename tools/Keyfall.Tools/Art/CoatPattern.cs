namespace Keyfall.Tools.Art;

/// <summary>How the fur is marked; the painters clip each pattern to the head or body.</summary>
internal enum CoatPattern
{
    Solid,
    Tabby,
    Calico,
    Tuxedo,
    Colorpoint,
    Spotted,
    WhiteMuzzle,
    Wrinkled,
    DarkMuzzle,
    Mask,
    Robot,
    Rainbow,
}
