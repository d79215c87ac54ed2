namespace Keyfall.Import;

/// <summary>A song made from a player's file: what the song list shows and the song file to keep.</summary>
public sealed record ImportedSong(string Title, string Composer, SongChart Chart, string SongFile);
