namespace Keyfall.Common;

/// <summary>The song catalogue as the shared UI needs it (the new-song check): the song count and whether any song is marked new.</summary>
public interface ISongCatalogue
{
    int SongCount { get; }

    /// <summary>Whether a song of the catalogue is marked new (its table tag is 1).</summary>
    bool HasSongMarkedNew { get; }
}
