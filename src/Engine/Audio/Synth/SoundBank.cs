using WellGarden.Engine.Content;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>The clips and loops named in content/sounds.json. (Synthesis of the definitions is not in yet: every sound renders as silence.)</summary>
public sealed class SoundBank : ISoundBank
{
    private readonly List<string> _clips = new(), _music = new();

    public IReadOnlyCollection<string> Clips => _clips;
    public IReadOnlyCollection<string> Music => _music;
    public int SampleRate => 44100;

    public static SoundBank Load(string contentRoot)
    {
        var problems = new List<string>();
        using var doc = Json.Load(Path.Combine(contentRoot, "sounds.json"), "sounds.json", problems);
        if (doc == null) throw new ContentException(problems);
        var bank = new SoundBank();
        foreach (var p in doc.RootElement.GetProperty("clips").EnumerateObject()) bank._clips.Add(p.Name);
        foreach (var p in doc.RootElement.GetProperty("music").EnumerateObject()) bank._music.Add(p.Name);
        return bank;
    }

    public float[] Render(string name) => new float[SampleRate / 10];
}
