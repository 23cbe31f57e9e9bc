/*
 * Renders the game's real sounds and measures the samples against the design. Clips gives each
 * clip's length in milliseconds and peak in decibels; it feeds the clip theory, the check of the
 * bank's contents and the pairwise comparison, so a new clip needs a row there. At turns
 * milliseconds into a number of samples, and the other measures come from Signal through the
 * static using. The music loops are tested apart, because they must join end to start instead of
 * fading out.
 */
using WellGarden.Tests.Support;
using static WellGarden.Tests.Audio.Signal;

namespace WellGarden.Tests.Audio;

/// <summary>The game's own sounds.json, rendered.</summary>
public class GameSoundTests
{
    // Length and peak of every clip, as the sound design gives them.
    public static readonly TheoryData<string, int, double> Clips = new()
    {
        { "GAME", 1100, -10 }, { "push1", 70, -12 }, { "push2", 60, -12 }, { "song1", 1400, -14 },
        { "unlock", 400, -9 }, { "open", 350, -14 }, { "lastunlock", 800, -8 }, { "lastdoor", 1100, -10 },
        { "clearsong", 3800, -9 }, { "book_Oto", 220, -14 }, { "Gi_Oto", 700, -16 }, { "Hineri_Oto", 250, -12 },
        { "Idomizu_Oto", 1800, -9 }, { "ItemGet", 320, -10 }, { "fire_Oto", 800, -16 }, { "water_Oto", 450, -14 },
        { "tuti_Oto", 200, -12 }, { "Enpitu_Oto", 350, -18 }, { "yogore_Oto", 300, -16 }, { "wine_Oto", 500, -14 },
        { "Kami_Oto", 400, -16 }, { "refuse", 220, -11 },
    };

    [Fact]
    public void The_bank_holds_exactly_the_designed_clips_and_loops()
    {
        // Both sides are sorted, so order is free, but a missing, extra or renamed clip fails.
        Assert.Equal(Clips.Select(c => (string)c[0]).Order(), RealGame.Sounds.Clips.Order());
        Assert.Equal(["BGM", "BGM2"], RealGame.Sounds.Music.Order());
        Assert.Equal(Rate, RealGame.Sounds.SampleRate);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_has_its_length_and_peak_and_starts_and_ends_at_zero(string name, int ms, double db)
    {
        var x = RealGame.Sounds.Render(name);
        Assert.Equal(At(ms), x.Length);
        double peak = Peak(x);
        // The margin is narrower upwards: a clip designed for -10 dB may peak between -10.05 and
        // -9.99.
        Assert.InRange(Db(peak), db - 0.05, db + 0.01);
        // A peak alone could come from a single spike, so the average level must also lie within
        // 30 dB of it: above -40 for a clip at -10.
        Assert.True(Db(Rms(x)) > db - 30, $"{name} is all but silent: RMS {Db(Rms(x)):0.0} dBFS");
        Assert.Equal(0, x[0], 1e-6);
        Assert.Equal(0, x[^1], 1e-6);
        // Faded, not merely crossing zero: the outer half millisecond stays low.
        Assert.True(Peak(x, 0, At(0.5)) < 0.2 * peak, $"{name} starts abruptly");
        // The limit follows the clip's own peak, so quiet and loud clips are held to the same
        // fade, about 14 dB down.
        Assert.True(Peak(x, x.Length - At(0.5)) < 0.2 * peak, $"{name} stops abruptly");
    }

    [Theory]
    [InlineData("BGM", 20000)]
    [InlineData("BGM2", 16000)]
    public void A_loop_is_exactly_its_length_and_runs_on_across_its_seam(string name, int ms)
    {
        var x = RealGame.Sounds.Render(name);
        Assert.Equal(At(ms), x.Length);
        Assert.InRange(Peak(x), 0.05, 1.0);
        // Every quarter of the loop plays something.
        for (int q = 0; q < 4; q++) Assert.True(Rms(x, q * x.Length / 4, (q + 1) * x.Length / 4) > 0.005, $"{name}: quarter {q + 1} is silent");
        // Sorted sizes of the jumps between neighbouring samples, so the entry 99 % of the way
        // along is a jump that few others exceed.
        var steps = Enumerable.Range(1, x.Length - 1).Select(i => Math.Abs(x[i] - x[i - 1])).Order().ToArray();
        // The jump heard when playback wraps from the last sample to the first.
        double seam = Math.Abs(x[0] - x[^1]);
        // Two limits apply: 0.01 outright, and the loop's own 99 % mark, which catches a seam that
        // is small but still stands out in smooth music.
        Assert.True(seam <= 0.01 && seam <= steps[(int)(steps.Length * 0.99)],
            $"{name} jumps {seam:0.0000} from its last sample to its first (99 % of its steps are under {steps[(int)(steps.Length * 0.99)]:0.0000})");
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        var names = Clips.Select(c => (string)c[0]).ToList();
        // Each clip is rendered and measured once here and then reused, since 22 clips make 231
        // pairs.
        var looks = names.ToDictionary(n => n, n => { var x = RealGame.Sounds.Render(n); return (Bands: Bands(x), Shape: Shape(x)); });
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                var (a, b) = (looks[names[i]], looks[names[j]]);
                double spectrum = Cosine(a.Bands, b.Bands), shape = Cosine(a.Shape, b.Shape);
                // Both likenesses must pass 0.99 to fail: a pair with spectrum 0.995 but shape
                // 0.90 still counts as different.
                Assert.False(spectrum > 0.99 && shape > 0.99, $"{names[i]} and {names[j]} are alike (spectrum {spectrum:0.000}, shape {shape:0.000})");
            }
    }

    [Fact]
    public void The_same_content_renders_the_same_samples_whatever_a_caller_did_to_its_copy()
    {
        var first = RealGame.Sounds.Render("Idomizu_Oto");
        // Overwrites the returned array; if the bank had handed out its own stored samples, the
        // later Render would return 0.5 throughout.
        Array.Fill(first, 0.5f);
        // A second bank loaded from the same content gives a reference that the overwriting above
        // cannot have reached.
        var fresh = WellGarden.Engine.Audio.Synth.SoundBank.Load(RealGame.Content);
        foreach (var name in new[] { "Idomizu_Oto", "fire_Oto", "BGM2" })
            Assert.Equal(fresh.Render(name), RealGame.Sounds.Render(name));
    }
}
