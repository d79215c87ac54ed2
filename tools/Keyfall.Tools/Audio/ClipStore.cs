using System.Diagnostics;

namespace Keyfall.Tools.Audio;

/// <summary>
/// Saves finished clips into the sound folder as OGG Vorbis (encoded by sox) or as WAV when that is
/// the smaller file, and removes the other form so a clip never exists twice.
/// </summary>
public sealed class ClipStore
{
    private readonly string _folder;
    private readonly int _quality;

    public ClipStore(string folder, int quality = 4)
    {
        _folder = folder;
        _quality = quality;
        Directory.CreateDirectory(folder);
    }

    public string Folder => _folder;

    /// <summary>Whether the sox encoder can be started; the generators refuse to run without it.</summary>
    public static bool EncoderAvailable()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("sox", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            process?.WaitForExit();
            return process is { ExitCode: 0 };
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Writes the clip under its name and returns the file written.</summary>
    public string Save(string name, AudioClip clip)
    {
        var wavPath = Path.Combine(_folder, name + ".wav");
        var oggPath = Path.Combine(_folder, name + ".ogg");
        var wav = WavFile.Encode(clip);
        var temp = Path.Combine(Path.GetTempPath(), "keyfall-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllBytes(temp + ".wav", wav);
            RunSox(temp + ".wav", temp + ".ogg");
            var ogg = File.ReadAllBytes(temp + ".ogg");
            if (ogg.Length < wav.Length)
            {
                File.WriteAllBytes(oggPath, ogg);
                File.Delete(wavPath);
                return oggPath;
            }
            File.WriteAllBytes(wavPath, wav);
            File.Delete(oggPath);
            return wavPath;
        }
        finally
        {
            File.Delete(temp + ".wav");
            File.Delete(temp + ".ogg");
        }
    }

    private void RunSox(string input, string output)
    {
        var info = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { input, "-C", _quality.ToString(System.Globalization.CultureInfo.InvariantCulture), output })
        {
            info.ArgumentList.Add(argument);
        }
        using var process = Process.Start(info) ?? throw new IOException("sox did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new IOException("sox failed: " + error.Trim());
        }
    }
}
