namespace Keyfall.Chart;

/// <summary>The ways a song can be opened.</summary>
public enum MusicLockType
{
    Free = 0,
    AD = 1,
    Jewel = 2,
    Star = 3,
    Crown = 4,
}
