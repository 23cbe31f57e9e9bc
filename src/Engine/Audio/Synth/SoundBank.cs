using WellGarden.Engine.Content;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>The clips and loops of content/sounds.json: checked when loaded, each synthesised once when first asked for.</summary>
public sealed class SoundBank : ISoundBank
{
    public const int Rate = 44100;

    private readonly Dictionary<string, ClipDefinition> _clipDefs;
    private readonly Dictionary<string, MusicDefinition> _musicDefs;
    // One lazy render per name: different sounds may be made on different threads at once, each only once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<float[]>> _rendered = new(StringComparer.Ordinal);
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

    /// <summary>A copy of the samples, so no caller can change what the next one gets.</summary>
    public float[] Render(string name)
    {
        if (!_clipDefs.ContainsKey(name) && !_musicDefs.ContainsKey(name))
            throw new KeyNotFoundException($"sounds.json has no clip or loop '{name}'");
        var samples = _rendered.GetOrAdd(name, n => new Lazy<float[]>(() =>
            _clipDefs.TryGetValue(n, out var clip) ? Synthesizer.Clip(clip, Rate) : Synthesizer.Music(_musicDefs[n], Rate))).Value;
        return (float[])samples.Clone();
    }
}
