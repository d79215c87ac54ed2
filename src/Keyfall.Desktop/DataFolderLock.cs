using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// One game at a time on a data folder. Two games on one folder would each write whole values from
/// their own copy of the progress, and the last one to write would undo the other's play. The lock
/// is an exclusive lock on a file in the folder, held for the whole run and gone with the process.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "keyfall.lock";
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);
    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, bool heldByAnother)
    {
        _file = file;
        HeldByAnother = heldByAnother;
    }

    /// <summary>Another running game holds the folder.</summary>
    public bool HeldByAnother { get; }

    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), false);
        }
        catch (IOException ex) when (IsHeld(ex))
        {
            return new DataFolderLock(null, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: an earlier run's lock file can still be locked to read.
            try
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), false);
            }
            catch (IOException again) when (IsHeld(again))
            {
                return new DataFolderLock(null, true);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing can be written there either, so two games cannot undo each other's progress.
                Log.Warn("data folder not locked : " + ex.Message);
                return new DataFolderLock(null, false);
            }
        }
    }

    public void Dispose() => _file?.Dispose();

    private static bool IsHeld(IOException ex) => ex.HResult is WouldBlock or SharingViolation;
}
