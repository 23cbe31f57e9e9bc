namespace WellGarden.Engine.Audio;

/// <summary>The game's sounds, made from their definitions in content/sounds.json.</summary>
public interface ISoundBank
{
    /// <summary>One-shot clips, by name.</summary>
    IReadOnlyCollection<string> Clips { get; }

    /// <summary>Music loops, by name.</summary>
    IReadOnlyCollection<string> Music { get; }

    int SampleRate { get; }

    /// <summary>The clip's or loop's mono samples in -1..1.</summary>
    float[] Render(string name);

    /// <summary>The same samples outside the managed heap; the caller disposes of them.</summary>
    Synth.NativeBuffer<float> Make(string name);
}
