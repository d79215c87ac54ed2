namespace Keyfall.Engine;

/// <summary>The output of a game without an audio device.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public bool Prepare(PcmClip clip) => true;

    public void Play(PcmClip clip, float volume)
    {
    }
}
