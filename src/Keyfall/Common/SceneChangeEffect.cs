namespace Keyfall.Common;

/// <summary>The screen shown between two scenes.</summary>
public enum SceneChangeEffect
{
    /// <summary>No fade screen.</summary>
    None = -1,

    /// <summary>The loading panel.</summary>
    Loading = 0,

    /// <summary>A plain panel of the caller's colour.</summary>
    Color = 1,
}
