/*
 * Renders small sound definitions and measures the resulting samples, so that tests can compare
 * what is heard with what the JSON asked for. Clip wraps one clip in a whole sounds.json, Bank
 * writes and loads it, and the bank renders it to a float array. The measuring methods then take
 * that array, some with a half-open sample range that At can work out from milliseconds. Strongest
 * and Bands share Fft, which overwrites its input, so both refill their buffers before each call.
 */
using WellGarden.Engine.Audio.Synth;

namespace WellGarden.Tests.Audio;

/// <summary>Measurements on rendered samples, and sound banks made from small sounds.json fixtures.</summary>
internal static class Signal
{
    public const int Rate = 44100;

    /// <summary>
    /// A tie goes to the even sample: At(5) is 220.5, giving 220.
    /// </summary>
    public static int At(double ms) => (int)Math.Round(ms * Rate / 1000);

    /// <summary>
    /// A negative `to` means the end of the array, and an empty range gives 0.
    /// </summary>
    public static double Peak(float[] x, int from = 0, int to = -1)
    {
        double p = 0;
        for (int i = from; i < (to < 0 ? x.Length : to); i++) p = Math.Max(p, Math.Abs(x[i]));
        return p;
    }

    public static double Rms(float[] x, int from = 0, int to = -1)
    {
        to = to < 0 ? x.Length : to;
        double s = 0;
        for (int i = from; i < to; i++) s += (double)x[i] * x[i];
        // The Max keeps an empty range at 0 instead of dividing by zero.
        return Math.Sqrt(s / Math.Max(1, to - from));
    }

    public static double Db(double v) => 20 * Math.Log10(v);

    /// <summary>Frequency from the upward zero crossings in [from, to), interpolated between samples.</summary>
    public static double Frequency(float[] x, int from, int to)
    {
        double first = -1, last = -1;
        int count = 0;
        for (int i = from + 1; i < to; i++)
            if (x[i - 1] < 0 && x[i] >= 0)
            {
                // With -0.2 followed by 0.6 the crossing lies 0.25 of a sample after i - 1. The
                // sign test above keeps the divisor from being zero.
                double t = i - 1 + x[i - 1] / (x[i - 1] - x[i]);
                if (first < 0) first = t;
                last = t;
                count++;
            }
        // N crossings enclose N - 1 periods. One crossing alone gives NaN, so the range must hold
        // at least two.
        return (count - 1) * Rate / (last - first);
    }

    /// <summary>The power-weighted mean frequency (from the slope's power against the signal's): where a noise's energy sits.</summary>
    public static double Brightness(float[] x, int from, int to)
    {
        double d = 0, s = 0;
        for (int i = from + 1; i < to; i++) { double k = x[i] - x[i - 1]; d += k * k; s += (double)x[i] * x[i]; }
        // Differencing a sine of frequency f multiplies its power by 4 sin²(πf / Rate), which this
        // line inverts. A ratio d / s of 2 gives 11025 Hz, and the Min caps the answer at 22050
        // Hz.
        return Rate / Math.PI * Math.Asin(Math.Min(1, Math.Sqrt(d / s) / 2));
    }

    /// <summary>The frequency with the most power in [from, to), the spectrum smoothed over ±100 Hz: a band-pass's centre.</summary>
    public static double Strongest(float[] x, int from, int to)
    {
        const int n = 2048;
        var power = new double[n / 2];
        var re = new double[n];
        var im = new double[n];
        // Windows overlap by three quarters. The `s == from` test lets one window run even when
        // the range is shorter than 2048 samples, the rest being filled with zeros.
        for (int s = from; s + n <= to || s == from; s += n / 4)
        {
            for (int i = 0; i < n; i++) { re[i] = (s + i < to ? x[s + i] : 0) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)); im[i] = 0; }
            Fft(re, im);
            for (int k = 0; k < n / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        int best = 0;
        double most = 0;
        // Stays 5 bins from either end so that the 11-bin sum fits the array. A bin is 21.5 Hz
        // wide, hence the ±100 Hz.
        for (int k = 5; k < n / 2 - 5; k++)
        {
            double sum = 0;
            for (int j = -5; j <= 5; j++) sum += power[k + j];
            if (sum > most) { most = sum; best = k; }
        }
        return best * (double)Rate / n;
    }

    /// <summary>Energy in 24 log-spaced bands, 50 Hz..16 kHz.</summary>
    public static double[] Bands(float[] x)
    {
        const int n = 2048, bands = 24;
        var e = new double[bands];
        var re = new double[n];
        var im = new double[n];
        for (int s = 0; s < Math.Max(1, x.Length - n / 2); s += n / 2)
        {
            for (int i = 0; i < n; i++) { re[i] = (s + i < x.Length ? x[s + i] : 0) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)); im[i] = 0; }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                // Floor matters: bin 2 (43 Hz) comes to -0.62, which a bare cast would put in band
                // 0 and Floor sends to -1, to be dropped.
                int b = (int)Math.Floor(bands * Math.Log(k * (double)Rate / n / 50) / Math.Log(16000.0 / 50));
                if (b >= 0 && b < bands) e[b] += re[k] * re[k] + im[k] * im[k];
            }
        }
        return e.Select(Math.Sqrt).ToArray();
    }

    /// <summary>RMS in 20 equal slices, whatever the length: the clip's shape in time.</summary>
    public static double[] Shape(float[] x) =>
        Enumerable.Range(0, 20).Select(b => Rms(x, b * x.Length / 20, (b + 1) * x.Length / 20)).ToArray();

    /// <summary>
    /// 1 means the same profile at whatever level. b needs at least as many elements as a, and an
    /// all-zero input gives NaN.
    /// </summary>
    public static double Cosine(double[] a, double[] b)
    {
        double d = 0, na = 0, nb = 0;
        for (int i = 0; i < a.Length; i++) { d += a[i] * b[i]; na += a[i] * a[i]; nb += b[i] * b[i]; }
        return d / Math.Sqrt(na * nb);
    }

    /// <summary>
    /// Transforms in place and without scaling. The length must be a power of two.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, as the in-place passes below need; for n = 8,
        // index 1 swaps with 4. Testing i < j swaps each pair once instead of swapping it back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int j = 0; j < len / 2; j++)
                {
                    double c = Math.Cos(ang * j), s = Math.Sin(ang * j);
                    int a = i + j, b = a + len / 2;
                    double tr = re[b] * c - im[b] * s, ti = re[b] * s + im[b] * c;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }

    /// <summary>A bank loaded from a sounds.json with the given text, in a folder of its own.</summary>
    public static SoundBank Bank(string json)
    {
        // A fresh name for each call keeps tests running in parallel out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "wg-sounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "sounds.json"), json);
            return SoundBank.Load(dir);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A bank holding one clip (given as its JSON object) and nothing else.</summary>
    public static float[] Clip(string clip) => Bank($$"""{ "clips": { "c": {{clip}} }, "music": {} }""").Render("c");
}
