namespace Keyfall.Import;

/// <summary>Input that cannot become a song; the message is the one line the tool prints.</summary>
public sealed class SongImportException(string message) : Exception(message);
