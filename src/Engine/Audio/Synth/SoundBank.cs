using WellGarden.Engine.Content;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>The clips and loops of content/sounds.json: checked when loaded, synthesised when asked for.
/// Nothing is kept: the player hands each sound to the device once, and a loop's samples are megabytes.</summary>
public sealed class SoundBank : ISoundBank
{
    public const int Rate = 44100;

    private readonly Dictionary<string, ClipDefinition> _clipDefs;
    private readonly Dictionary<string, MusicDefinition> _musicDefs;
    private readonly List<string> _clips, _music;

    private SoundBank(SoundParser parsed)
    {
        _clipDefs = parsed.Clips;
        _musicDefs = parsed.Music;
        _clips = parsed.Clips.Keys.ToList();
        _music = parsed.Music.Keys.ToList();
    }

    public IReadOnlyCollection<string> Clips => _clips;
    public IReadOnlyCollection<string> Music => _music;
    public int SampleRate => Rate;

    /// <summary>Reads and checks every definition; any problem stops the load with "sounds.json: name: problem" messages.</summary>
    public static SoundBank Load(string contentRoot)
    {
        var problems = new List<string>();
        using var doc = Json.Load(Path.Combine(contentRoot, "sounds.json"), "sounds.json", problems);
        if (doc == null) throw new ContentException(problems);
        var parser = new SoundParser(problems, Rate);
        parser.Parse(doc.RootElement);
        if (problems.Count > 0) throw new ContentException(problems);
        return new SoundBank(parser);
    }

    /// <summary>Fresh samples on every call (safe from any thread): no caller can change what the next one gets.</summary>
    public float[] Render(string name)
    {
        using var made = Make(name);
        return made.ToArray();
    }

    /// <summary>Fresh samples outside the managed heap, for a caller that hands them on and frees them.</summary>
    public NativeBuffer<float> Make(string name)
    {
        if (_clipDefs.TryGetValue(name, out var clip)) return Synthesizer.Clip(clip, Rate);
        if (_musicDefs.TryGetValue(name, out var music)) return Synthesizer.Music(music, Rate);
        throw new KeyNotFoundException($"sounds.json has no clip or loop '{name}'");
    }
}
