namespace WellGarden.Engine.Audio;

/// <summary>A controller's own emitter.</summary>
public sealed class SoundPlayer(IAudioOutput output, string emitter)
{
    public string Emitter { get; } = emitter;

    /// <summary>Plays the clip once; a missing clip plays nothing.</summary>
    public void PlayOneShot(SoundClip? clip)
    {
        if (clip != null) output.PlayOneShot(clip, Emitter);
    }
}
