namespace Keyfall.Engine;

/// <summary>Where played clips go: the audio device in the window, a recorder in tests, nothing when silent.</summary>
public interface ISoundOutput
{
    /// <summary>Makes the clip ready to play without delay; false when the output cannot (no device).</summary>
    bool Prepare(PcmClip clip);

    /// <summary>Starts the clip now, beside whatever is already playing.</summary>
    void Play(PcmClip clip, float volume);
}
