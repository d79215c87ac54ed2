using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// Keeps the local play-games profile in a file of the data folder, as the service's own account data
/// apart from the game's settings. Written whole through a temporary file, so a crash mid-write keeps
/// the previous profile. Without a data folder the profile lives for the run only.
/// </summary>
public sealed class PlayGamesProfileStore
{
    public const string FileName = "playgames.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
    private readonly string? _path;

    public PlayGamesProfileStore(string? dataFolder)
    {
        _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
    }

    public string? FilePath => _path;

    public PlayGamesProfile Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return new PlayGamesProfile();
        }
        try
        {
            var profile = JsonSerializer.Deserialize<PlayGamesProfile>(File.ReadAllText(_path), JsonOptions) ?? new PlayGamesProfile();
            profile.Leaderboards ??= new();
            profile.CompletedAchievements ??= new();
            profile.PlayerName ??= "";
            return profile;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("play-games profile unreadable, starting a new one : " + ex.Message);
            return new PlayGamesProfile();
        }
    }

    public bool Save(PlayGamesProfile profile)
    {
        if (_path == null)
        {
            return true;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(profile, JsonOptions));
            File.Move(temp, _path, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("play-games profile not saved : " + ex.Message);
            return false;
        }
    }
}
