/*
 * Renders a clip or a loop from its definition, working in doubles and converting to floats at the
 * end. Clip and Music pass each layer to Layer, which adds up its notes with Tone or Noise, then
 * runs the filter and the random steps over the result. The layer is scaled to its own peak before
 * it joins the mix. Working buffers are freed on return, while the returned one belongs to the
 * caller. Random draws start from seeds in the definition, so the same definition gives the same
 * samples.
 */
using System.Runtime.CompilerServices;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>Turns checked definitions into samples.</summary>
internal static class Synthesizer
{
    // Sounds are rendered once, at start-up: compile the sample loops fully at once rather than in tiers.
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    /// <summary>
    /// Samples between retunings of a sweeping filter, about 0.36 ms at 44100 Hz.
    /// </summary>
    private const int FilterBlock = 16;
    private const double BurstMs = 1.5;

    /// <summary>
    /// Rounds to the nearest sample: 1.5 ms at 44100 Hz is 66.15, so 66.
    /// </summary>
    public static int Samples(double ms, int sampleRate) => (int)Math.Round(ms * sampleRate / 1000);

    /// <summary>
    /// Layer gains set only the balance between layers: the finished mix is scaled to the clip's
    /// peak, whatever they add up to.
    /// </summary>
    [MethodImpl(Hot)]
    public static NativeBuffer<float> Clip(ClipDefinition clip, int sampleRate)
    {
        int n = Samples(clip.Len, sampleRate);
        using var mixing = new NativeBuffer<double>(n);
        using var layerBuffer = new NativeBuffer<double>(n);
        Span<double> mix = mixing.Span, buf = layerBuffer.Span;
        foreach (var layer in clip.Layers)
        {
            Layer(layer, buf, n, sampleRate);
            Scale(buf, n, layer.Peak);
            for (int i = 0; i < n; i++) mix[i] += buf[i];
        }
        if (clip.Env is { } env)
        {
            // Puts the end of the release at the end of the clip: len 1000 with release 200 is
            // held until 800 ms.
            double gate = clip.Len - env.R;
            for (int i = 0; i < n; i++) mix[i] *= env.Level(i * 1000.0 / sampleRate, gate);
        }
        // Fades so the first and last samples are exactly zero and no clip starts or stops with a step.
        int fin = Math.Max(2, Samples(clip.FadeIn, sampleRate)), fout = Math.Max(2, Samples(clip.FadeOut, sampleRate));
        // In a clip shorter than both fades together they overlap and multiply; the test against n
        // keeps the indices inside it.
        for (int i = 0; i < fin && i < n; i++) mix[i] *= Math.Sin(0.5 * Math.PI * i / fin);
        for (int i = 0; i < fout && i < n; i++) mix[n - 1 - i] *= Math.Sin(0.5 * Math.PI * i / fout);
        // Comes last, so the peak is measured after the envelope and fades have shaped the sound.
        Scale(mix, n, clip.Peak);
        return ToFloat(mix, n);
    }

    /// <summary>
    /// Unlike a clip, a loop is not raised to a set peak: each voice keeps the level its gain asks
    /// for. Each voice needs at least one event, since Max throws on an empty list.
    /// </summary>
    [MethodImpl(Hot)]
    public static NativeBuffer<float> Music(MusicDefinition music, int sampleRate)
    {
        int n = Samples(music.Len, sampleRate);
        using var mixing = new NativeBuffer<double>(n);
        var mix = mixing.Span;
        // Render past the loop's end, then fold the tails (releases, filter ring) into its start:
        // heard in a loop, every bar is then followed by exactly what plays after it.
        int Extent(Layer voice) => Math.Max(n, Samples(voice.Events.Max(e => e.At + voice.Env.End(e.Gate)), sampleRate)) + sampleRate / 4;
        // One buffer for every voice in turn: a loop's voices are several MB each.
        using var voiceBuffer = new NativeBuffer<double>(music.Voices.Select(Extent).DefaultIfEmpty(n).Max());
        var buf = voiceBuffer.Span;
        foreach (var voice in music.Voices)
        {
            int ext = Extent(voice);
            Layer(voice, buf, ext, sampleRate);
            // The remainder wraps tails longer than the loop as well: with n 1000, sample 2300
            // lands on 300. Folding comes before scaling, so the voice's peak includes the
            // overlap.
            for (int i = n; i < ext; i++) buf[i % n] += buf[i];
            Scale(buf, n, voice.Peak);
            for (int i = 0; i < n; i++) mix[i] += buf[i];
        }
        // The voices' own peaks rarely meet; should they ever, turn the whole loop down rather than clip.
        double peak = PeakOf(mix, n);
        if (peak > 0.98) Scale(mix, n, 0.98);
        return ToFloat(mix, n);
    }

    // Renders the layer into buf's first n samples (the rest is left alone).
    [MethodImpl(Hot)]
    private static void Layer(Layer l, Span<double> buf, int n, int sr)
    {
        // The buffer still holds the previous layer, and the notes below are added to it.
        buf[..n].Clear();
        // One generator runs through all the events, so successive noise notes differ and their
        // order affects the sound.
        var noise = new Rng(l.Seed);
        int first = int.MaxValue, last = 0;
        foreach (var ev in l.Events)
        {
            int s0 = Samples(ev.At, sr);
            double sounding = l.Env.End(ev.Gate);
            // Cut at the end of the buffer; a note that starts beyond it gets a length of 0 or
            // less and is skipped.
            int len = Math.Min(Samples(sounding, sr), n - s0);
            if (len <= 0) continue;
            first = Math.Min(first, s0);
            last = Math.Max(last, s0 + len);
            if (l.Wave == Wave.Noise) Noise(l, ev, buf, s0, len, sr, ref noise);
            else
                for (int k = 0; k < ev.From.Length; k++)
                    Tone(l, ev, ev.From[k], ev.To[k], double.IsNaN(l.Glide) ? sounding : l.Glide, buf, s0, len, sr);
        }
        // Nothing sounded, so the cleared buffer is already the result, and first and last hold no
        // usable range.
        if (first == int.MaxValue) return;
        if (l.Filter is { } f) Filtered(buf, n, f, first, last, sr);
        // Steps come after the filter, so it does not smooth them. Their seed is derived from the
        // layer's, apart from the noise draws.
        if (l.Steps is { } st) Stepped(buf, n, st, sr, Rng.Mix(l.Seed, 0x57E9));
    }

    /// <summary>
    /// Adds one pitch of an event to the buffer. Phase counts cycles and is summed sample by
    /// sample, so a changing frequency bends the wave without a jump.
    /// </summary>
    [MethodImpl(Hot)]
    private static void Tone(Layer l, NoteEvent ev, double from, double to, double glideMs, Span<double> buf, int s0, int len, int sr)
    {
        double phase = 0, ratio = to / from, vib = 2 * Math.PI * l.VibratoRate / sr;
        bool glides = from != to;
        double dc = l.Wave == Wave.Square ? 2 * l.Duty - 1 : 0, msPerSample = 1000.0 / sr;
        bool pure = l.Partials.Length == 1;
        for (int i = 0; i < len; i++)
        {
            double ms = i * msPerSample;
            // Glides by equal ratios in equal times: 200 to 800 Hz over 100 ms passes 400 at 50
            // ms, then stays at 800.
            double hz = glides ? from * Math.Pow(ratio, Math.Min(ms / glideMs, 1)) : from;
            if (l.VibratoDepth != 0) hz += l.VibratoDepth * Math.Sin(vib * i);
            double dt = hz / sr, v;
            switch (l.Wave)
            {
                case Wave.Sine when pure:
                    v = l.Partials[0] * Osc.SineUnit(phase);
                    break;
                case Wave.Sine:
                    v = 0;
                    // Partials at or above 0.45 of the sample rate are left out, as they would
                    // alias. At 44100 Hz a 5000 Hz note keeps its third (15000) and drops its
                    // fourth (20000).
                    for (int k = 0; k < l.Partials.Length; k++)
                        if (hz * (k + 1) < sr * 0.45) v += l.Partials[k] * Osc.Sine((k + 1) * phase);
                    break;
                case Wave.Triangle:
                    // Starts at zero, rising.
                    v = phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4;
                    break;
                case Wave.Square:
                {
                    // The wave jumps up at phase 0 and down at the duty point, and each jump gets
                    // its own correction. With duty 0.25, dc is -0.5, so the levels become 1.5 and
                    // -0.5, which average to zero.
                    v = phase < l.Duty ? 1 : -1;
                    v += Osc.PolyBlep(phase, dt);
                    double p2 = phase - l.Duty; if (p2 < 0) p2 += 1;
                    v -= Osc.PolyBlep(p2, dt);
                    v -= dc; // a narrow pulse sits off centre; envelopes on a DC offset thump
                    break;
                }
                default:
                {
                    double p = phase + 0.5; if (p >= 1) p -= 1; // starts at zero
                    v = 2 * p - 1 - Osc.PolyBlep(p, dt);
                    break;
                }
            }
            buf[s0 + i] += v * l.Env.Level(ms, ev.Gate);
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// Takes the generator by ref, so the next event carries on where this one stopped.
    /// </summary>
    [MethodImpl(Hot)]
    private static void Noise(Layer l, NoteEvent ev, Span<double> buf, int s0, int len, int sr, ref Rng rng)
    {
        if (l.Crackle <= 0)
        {
            for (int i = 0; i < len; i++) buf[s0 + i] += rng.Signed() * l.Env.Level(i * 1000.0 / sr, ev.Gate);
            return;
        }
        // Sparse bursts at random (Poisson) times, each a short windowed flick of noise.
        int burst = Math.Max(4, Samples(BurstMs, sr));
        // Average gap between bursts in samples: 100 a second at 44100 Hz is 441. A draw of 0.5
        // gives a gap of 0.693 * 441, about 306.
        double mean = sr / l.Crackle;
        double at = -Math.Log(1 - rng.Unit()) * mean;
        while (at < len)
        {
            int b = (int)at;
            double amp = 0.3 + 0.7 * rng.Unit();
            for (int j = 0; j < burst && b + j < len; j++)
            {
                // Half a sine, so a burst rises from zero and falls back towards it.
                double w = Math.Sin(Math.PI * j / burst);
                buf[s0 + b + j] += amp * w * rng.Signed() * l.Env.Level((b + j) * 1000.0 / sr, ev.Gate);
            }
            at += -Math.Log(1 - rng.Unit()) * mean;
        }
    }

    [MethodImpl(Hot)]
    private static void Filtered(Span<double> buf, int n, Filter f, int first, int last, int sr)
    {
        var state = new FilterState(f.Type, f.Q, f.Poles, sr);
        bool sweeps = f.From != f.To;
        // The sweep runs from the first note's start to the last one's end, clamped outside. At
        // least 1, to avoid dividing by zero.
        double ratio = f.To / f.From, span = Math.Max(1, last - first);
        state.Tune(f.From);
        // Covers the whole buffer, not just the notes, so the filter can ring on after the last
        // one.
        for (int i = 0; i < n; i++)
        {
            if (sweeps && i % FilterBlock == 0)
                state.Tune(f.From * Math.Pow(ratio, Math.Clamp((i - first) / span, 0, 1)));
            buf[i] = state.Step(buf[i]);
        }
    }

    [MethodImpl(Hot)]
    private static void Stepped(Span<double> buf, int n, Steps st, int sr, ulong seed)
    {
        var rng = new Rng(seed);
        // Rate 10 at 44100 Hz holds each level for 4410 samples, counted from the start of the
        // buffer, not from a note.
        int hold = Math.Max(1, (int)Math.Round(sr / st.Rate));
        // 3 ms is 132 samples, the time for a full swing from 0 to 1. At rate 1000 a level is held
        // for just 44, so a large step is only partly reached.
        int slew = Math.Max(1, Samples(3, sr));
        double level = st.Min + (1 - st.Min) * rng.Unit(), target = level;
        for (int i = 0; i < n; i++)
        {
            if (i % hold == 0) target = st.Min + (1 - st.Min) * rng.Unit();
            // A short slew between steps: an instant jump would click.
            level += Math.Clamp(target - level, -1.0 / slew, 1.0 / slew);
            buf[i] *= level;
        }
    }

    [MethodImpl(Hot)]
    private static double PeakOf(Span<double> buf, int n)
    {
        double peak = 0;
        for (int i = 0; i < n; i++) peak = Math.Max(peak, Math.Abs(buf[i]));
        return peak;
    }

    /// <summary>
    /// Works in both directions: a peak of 0.25 scaled to 0.5 doubles the samples. Near silence is
    /// left alone, since dividing by its peak would blow up or fail.
    /// </summary>
    [MethodImpl(Hot)]
    private static void Scale(Span<double> buf, int n, double peak)
    {
        double p = PeakOf(buf, n);
        if (p < 1e-12) return;
        double k = peak / p;
        for (int i = 0; i < n; i++) buf[i] *= k;
    }

    /// <summary>
    /// The new buffer is not disposed here; whoever receives it has to do that.
    /// </summary>
    [MethodImpl(Hot)]
    private static NativeBuffer<float> ToFloat(Span<double> buf, int n)
    {
        var r = new NativeBuffer<float>(n);
        var f = r.Span;
        for (int i = 0; i < n; i++) f[i] = (float)buf[i];
        return r;
    }
}
