namespace WellGarden.Engine.Audio;

/// <summary>Where sounds go: the desktop's device, or a recorder in tests.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip once on the given emitter; clips already playing go on.</summary>
    void PlayOneShot(SoundClip clip, string emitter);

    /// <summary>Sets which music loops should be sounding now (each plays from its start when it begins).</summary>
    void SetMusic(IReadOnlyCollection<string> playing);
}

/// <summary>Remembers every sound asked for, for tests and headless runs.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<(string Clip, string Emitter)> Played { get; } = new();
    public List<string> MusicNow { get; } = new();
    public List<string> MusicStarts { get; } = new();

    public void PlayOneShot(SoundClip clip, string emitter) => Played.Add((clip.Name, emitter));

    public void SetMusic(IReadOnlyCollection<string> playing)
    {
        foreach (var m in playing)
            if (!MusicNow.Contains(m)) MusicStarts.Add(m);
        MusicNow.Clear();
        MusicNow.AddRange(playing);
    }

    public int Count(string clip) => Played.Count(p => p.Clip == clip);
}
