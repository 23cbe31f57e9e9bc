using System.Runtime.CompilerServices;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>SplitMix64: the same numbers for the same seed on every machine and runtime.</summary>
internal struct Rng(ulong seed)
{
    private ulong _s = seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong Next()
    {
        ulong z = _s += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }

    /// <summary>0 (inclusive) .. 1 (exclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Signed() => Unit() * 2 - 1;

    public static ulong Mix(ulong seed, ulong salt)
    {
        var r = new Rng(seed ^ (salt * 0xD1B54A32D192ED03));
        return r.Next();
    }
}

/// <summary>A one-pole or RBJ biquad filter whose frequency may change as it runs.</summary>
internal sealed class FilterState(FilterType type, double q, int poles, int sampleRate)
{
    private double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2, _g, _lp;

    public void Tune(double hz)
    {
        hz = Math.Clamp(hz, 10, sampleRate * 0.45);
        if (poles == 1)
        {
            _g = 1 - Math.Exp(-2 * Math.PI * hz / sampleRate);
            return;
        }
        double w = 2 * Math.PI * hz / sampleRate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (type)
        {
            case FilterType.LowPass: _b0 = (1 - cos) / 2; _b1 = 1 - cos; _b2 = _b0; break;
            case FilterType.HighPass: _b0 = (1 + cos) / 2; _b1 = -(1 + cos); _b2 = _b0; break;
            default: _b0 = alpha; _b1 = 0; _b2 = -alpha; break; // band-pass, 0 dB at the centre
        }
        _b0 /= a0; _b1 /= a0; _b2 /= a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Step(double x)
    {
        if (poles == 1)
        {
            _lp += _g * (x - _lp);
            if (Math.Abs(_lp) < 1e-18) _lp = 0;
            return type == FilterType.LowPass ? _lp : x - _lp;
        }
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // A ringing tail decays into denormals, which are very slow to compute with: cut it off.
        if (Math.Abs(y) < 1e-18) y = 0;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

internal static class Osc
{
    private const int TableSize = 4096;
    private static readonly double[] SineTable = MakeSine();

    private static double[] MakeSine()
    {
        var t = new double[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2 pi phase) for phase >= 0, from a table: the loops hold millions of sine samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double phase) => SineUnit(phase - Math.Floor(phase));

    /// <summary>As Sine, for phase in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double SineUnit(double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        double f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>Softens a wave's jump at phase 0, so square and saw do not alias into hiss.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
