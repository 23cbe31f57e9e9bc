using System.Runtime.CompilerServices;

namespace WellGarden.Engine.Audio.Synth;

internal enum Wave { Sine, Triangle, Square, Saw, Noise }

internal enum FilterType { LowPass, HighPass, BandPass }

/// <summary>Attack, decay, release in ms; sustain as a level 0..1.</summary>
internal sealed record Env(double A, double D, double S, double R)
{
    /// <summary>No note stops faster than this, even with release 0, so none ends on a step.</summary>
    public const double MinRelease = 5;

    public double Release => Math.Max(R, MinRelease);

    // Reciprocals: the level is asked for at every sample of every note.
    private readonly double _perA = 1 / A, _perD = D > 0 ? 1 / D : 0, _perR = 1 / Math.Max(R, MinRelease);

    /// <summary>Level at t ms after the note starts, the note held for gate ms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Level(double t, double gate)
    {
        if (t < gate) return Held(t);
        double u = (t - gate) * _perR;
        if (u >= 1) return 0;
        double k = 1 - u;
        return Held(gate) * k * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double Held(double t)
    {
        if (t < A) return t * _perA;
        t -= A;
        if (t < D) { double k = 1 - t * _perD; return S + (1 - S) * k * k; }
        return S;
    }

    /// <summary>When the note has died away, in ms after its start.</summary>
    public double End(double gate) => S == 0 && gate >= A + D ? A + D : gate + Release;
}

/// <summary>Cut-off (or centre) sweeping from From to To over the layer's sounding time; From == To for a fixed filter.</summary>
internal sealed record Filter(FilterType Type, double From, double To, double Q, int Poles);

/// <summary>Amplitude held at a seeded random level in Min..1, a new level Rate times a second.</summary>
internal sealed record Steps(double Rate, double Min);

/// <summary>One note: start and held time in ms, and the chord's pitches, each gliding From[i] to To[i] (empty for noise).</summary>
internal readonly record struct NoteEvent(double At, double Gate, double[] From, double[] To);

/// <summary>A clip's layer or a loop's voice: one source shape, one envelope per note, one filter over all its notes.</summary>
internal sealed class Layer
{
    public Wave Wave;
    public double Duty = 0.5;
    public double[] Partials = [1];
    /// <summary>ms over which each note glides; NaN = over its whole sounding time.</summary>
    public double Glide = double.NaN;
    public double VibratoRate, VibratoDepth;
    /// <summary>Noise as sparse bursts, this many a second; 0 = plain white noise.</summary>
    public double Crackle;
    public Env Env = new(1, 0, 1, 0);
    public Filter? Filter;
    public Steps? Steps;
    /// <summary>The layer's own peak, linear.</summary>
    public double Peak = 1;
    public ulong Seed;
    public List<NoteEvent> Events = new();
}

internal sealed class ClipDefinition
{
    public double Len;
    public double Peak;
    public Env? Env;
    public double FadeIn = 5, FadeOut = 5;
    public List<Layer> Layers = new();
}

internal sealed class MusicDefinition
{
    public double Len;
    public List<Layer> Voices = new();
}
