namespace Keyfall.Import;

/// <summary>Why a file cannot become a song, as the player is told it (the exception's message is for the log and the tools).</summary>
public enum ImportProblem
{
    /// <summary>Anything else that keeps the music from making a chart.</summary>
    Unplayable,

    /// <summary>Neither a MIDI file nor an ABC tune.</summary>
    NotMusic,

    /// <summary>The file stops in the middle of its data.</summary>
    Truncated,

    /// <summary>The data is there but makes no sense.</summary>
    Damaged,

    /// <summary>A MIDI timing the importer does not read (frames per second instead of beats).</summary>
    Unsupported,

    /// <summary>No notes, or too few for a song.</summary>
    NoNotes,

    /// <summary>More bytes, notes or hours than any song has.</summary>
    TooLarge,

    /// <summary>The file could not be opened or read.</summary>
    Unreadable,
}
