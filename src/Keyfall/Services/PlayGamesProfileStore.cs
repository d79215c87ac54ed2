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
    private bool _fileKept;

    public PlayGamesProfileStore(string? dataFolder)
    {
        _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
    }

    public string? FilePath => _path;

    /// <summary>A profile is a few kilobytes; a file far bigger is not one.</summary>
    private const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The stored profile, its missing or null parts as empty. A file that cannot be read as a profile
    /// is moved aside and a new profile starts. A file that cannot be read at all (or moved aside) may
    /// still hold the player's records: it is left as it is and not written over for the rest of the run.
    /// </summary>
    public PlayGamesProfile Load()
    {
        if (_path == null || !File.Exists(_path))
        {
            return new PlayGamesProfile();
        }
        try
        {
            if (new FileInfo(_path).Length > MaxFileBytes)
            {
                throw new InvalidDataException("the file is larger than " + MaxFileBytes + " bytes");
            }
            var profile = JsonSerializer.Deserialize<PlayGamesProfile>(File.ReadAllText(_path), JsonOptions) ?? new PlayGamesProfile();
            profile.PlayerName ??= "";
            profile.CompletedAchievements = (profile.CompletedAchievements ?? new()).Where(id => id != null).ToList();
            var boards = new Dictionary<string, PlayGamesBoard>();
            foreach (var (id, board) in profile.Leaderboards ?? new())
            {
                if (board != null)
                {
                    board.History = (board.History ?? new()).Where(record => record != null).ToList();
                    boards[id] = board;
                }
            }
            profile.Leaderboards = boards;
            return profile;
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            var aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
                Log.Warn("play-games profile unreadable, kept aside as " + aside + " and starting a new one : " + ex.Message);
            }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
            {
                Log.Warn("play-games profile unreadable and cannot be moved aside, playing this run without saving it : " + ex.Message + " / " + moving.Message);
                _fileKept = true;
            }
            return new PlayGamesProfile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("play-games profile unreadable, kept as it is and not saved this run : " + ex.Message);
            _fileKept = true;
            return new PlayGamesProfile();
        }
    }

    public bool Save(PlayGamesProfile profile)
    {
        if (_path == null)
        {
            return true;
        }
        if (_fileKept)
        {
            return false;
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
