/*
 * Renders short clips and loops written inline as JSON and checks their pitch, level, timing and
 * colour against the numbers in the definition. Clip and Bank, imported statically from Signal, do
 * the rendering, and At turns the milliseconds of a definition into sample positions for the
 * measurements. The measuring windows mostly stop short of a note's edges, where attack and
 * release would disturb the reading. The two theories at the end feed in faulty definitions and
 * look for the expected message among the problems of the ContentException.
 */
using WellGarden.Engine.Content;
using static WellGarden.Tests.Audio.Signal;

namespace WellGarden.Tests.Audio;

/// <summary>The synthesiser and the loader on small definitions that show one behaviour each.</summary>
public class SynthTests
{
    /// <summary>
    /// The expected values are equal-tempered from A4 = 440 Hz: C5 is three semitones up, 440 *
    /// 2^(3/12) = 523.251, and Bb1 is 35 down, 58.270. A bare number is taken as hertz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C5", 523.251)]
    [InlineData("F#5", 739.989)]
    [InlineData("Bb1", 58.270)]
    [InlineData("1000", 1000.0)]
    public void A_note_name_or_frequency_sounds_at_its_pitch(string pitch, double hz)
    {
        var x = Clip($$"""{ "len": 1000, "gain": -6, "layers": [ { "wave": "sine", "notes": "{{pitch}} 900", "env": [5, 0, 1, 5] } ] }""");
        // The tolerance is 0.2 %, or 0.88 Hz at A4. A neighbouring semitone is about 6 % away, so
        // a wrong note cannot pass.
        Assert.Equal(hz, Frequency(x, At(100), At(800)), hz * 0.002);
    }

    [Fact]
    public void Notes_follow_one_another_rests_are_silent_and_chords_sound_together()
    {
        // The notes run A4 0..100 ms, rest 100..300, E5 300..400 and the chord 400..600. Each
        // release adds 10 ms, so the silence checks begin 20 ms or more after a note ends.
        var x = Clip("""{ "len": 700, "gain": -6, "layers": [ { "wave": "sine", "notes": "A4 100, r 200, E5 100, A4+E5 200", "env": [2, 0, 1, 10] } ] }""");
        Assert.Equal(440, Frequency(x, At(10), At(95)), 3.0);
        Assert.True(Peak(x, At(120), At(295)) < 1e-4, "the rest sounds");
        Assert.Equal(659.26, Frequency(x, At(305), At(395)), 4.0);
        // A4 + E5 together: twice the level of either alone.
        Assert.InRange(Peak(x, At(415), At(595)) / Peak(x, At(305), At(395)), 1.7, 2.01);
        Assert.True(Peak(x, At(630)) < 1e-4, "the last note outlasts its release");
    }

    [Fact]
    public void An_envelope_rises_decays_to_its_sustain_and_releases_in_the_times_given()
    {
        // Attack 50, decay 100 to 0.5, held until 300, release 100.
        var x = Clip("""{ "len": 500, "gain": 0, "layers": [ { "wave": "sine", "pitch": 1000, "dur": 300, "env": [50, 100, 0.5, 100] } ] }""");
        // The attack peaks at 50 ms and the decay is over at 150 ms, so these windows catch the
        // top and the sustain. Later checks use ratios of the two, which do not depend on the
        // output level.
        double top = Peak(x, At(45), At(55)), held = Peak(x, At(200), At(290));
        // A straight 50 ms rise would have reached 15 / 50 = 0.3 of the top at the end of this
        // window.
        Assert.True(Peak(x, At(5), At(15)) < 0.35 * top, "the attack is too quick");
        Assert.Equal(0.5, held / top, 0.02);
        // This window lies 30 to 40 ms into the release: the tone must have begun to fall but not
        // been cut off.
        Assert.InRange(Peak(x, At(330), At(340)) / held, 0.2, 0.9);
        // The note is held to 300 ms and released by 400 ms, which leaves 5 ms of margin.
        Assert.True(Peak(x, At(405)) < 1e-4, "the release runs past 100 ms");
    }

    /// <summary>
    /// The one-pole low-pass has a gentler slope and lets more of the high noise through, so its
    /// upper limit is 3000 Hz where the default filter gets 1000 Hz. The 22050 Hz limit is half the
    /// sample rate, the highest value Brightness can return.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "lowpass", "freq": 500 }""", 0, 1000)]
    [InlineData("""{ "type": "lowpass", "freq": 500, "poles": 1 }""", 0, 3000)]
    [InlineData("""{ "type": "highpass", "freq": 6000 }""", 7000, 22050)]
    public void A_low_or_high_pass_puts_the_noise_where_it_says(string filter, double low, double high)
    {
        // A clip with noise is refused without a seed. The fixed one also keeps the measured value
        // the same from run to run.
        var x = Clip($$"""{ "len": 1000, "gain": -6, "seed": 3, "layers": [ { "wave": "noise", "filter": {{filter}} } ] }""");
        Assert.InRange(Brightness(x, At(50), At(950)), low, high);
    }

    [Fact]
    public void A_band_pass_centres_the_noise_and_a_sweep_moves_it_from_first_to_last_frequency()
    {
        var still = Clip("""{ "len": 1000, "gain": -6, "seed": 3, "layers": [ { "wave": "noise", "filter": { "type": "bandpass", "freq": 2000, "q": 4 } } ] }""");
        Assert.InRange(Strongest(still, At(50), At(950)), 1800, 2200);
        var swept = Clip("""{ "len": 1000, "gain": -6, "seed": 3, "layers": [ { "wave": "noise", "filter": { "type": "bandpass", "freq": [500, 5000], "q": 4 } } ] }""");
        // The two windows sit at the start and the end of the sweep. One moving at a constant
        // ratio would be near 629 Hz at 100 ms and 3972 Hz at 900 ms, and both ranges admit that.
        Assert.InRange(Strongest(swept, At(5), At(100)), 400, 750);
        Assert.InRange(Strongest(swept, At(900), At(995)), 3800, 5300);
    }

    [Fact]
    public void A_glide_reaches_its_target_in_the_time_given_and_stays()
    {
        var x = Clip("""{ "len": 400, "gain": -6, "layers": [ { "wave": "sine", "pitch": [400, 800], "glide": 100, "env": [2, 0, 1, 5] } ] }""");
        // A straight glide would be at 400 + 400 * 0.3 = 520 Hz by 30 ms. Frequency averages over
        // the window, so the reading has to come out below that.
        Assert.InRange(Frequency(x, At(2), At(30)), 400, 520);
        // The window opens 10 ms after the glide should end and takes in most of the note, so a
        // pitch that drifts on or falls back shows up.
        Assert.Equal(800, Frequency(x, At(110), At(390)), 2.0);
    }

    [Fact]
    public void A_tail_past_the_loops_end_sounds_at_its_start_and_the_seam_runs_on()
    {
        // Two bars of 4 s; only the second plays, and its release reaches 300 ms into the next round.
        var bank = Bank("""
            { "clips": {}, "music": { "m": { "tempo": 60, "bars": 2, "len": 8000, "voices": {
              "v": { "wave": "sine", "env": [10, 0, 1, 300], "gain": -6, "bars": ["r w", "D4 w"] } } } } }
            """);
        var x = bank.Render("m");
        // The loop must keep its exact length. A release appended after the end would make it
        // longer and leave a gap or a click in the repeat.
        Assert.Equal(At(8000), x.Length);
        Assert.True(Peak(x, 0, At(100)) > 0.2, "the release is not at the start");
        // The wrapped release is over by 300 ms, and the second bar starts at 4000 ms. What lies
        // between is the rest.
        Assert.True(Peak(x, At(310), At(4000)) < 1e-4, "the first bar sounds");
        // The most a sine can move in one sample is 2πf / Rate times its peak, here about 0.042 of
        // the peak at D4 (293.66 Hz). A seam that runs on cannot step further than that; the check
        // allows 20 % more.
        double step = 2 * Math.PI * 293.66 / Rate * Peak(x);
        Assert.True(Math.Abs(x[0] - x[^1]) < 1.2 * step, $"the seam jumps {Math.Abs(x[0] - x[^1]):0.0000}");
    }

    [Fact]
    public void A_loops_voices_add_up_each_heard_as_it_sounds_alone()
    {
        // A long ringing filtered voice with a tail past the end, then a short plain one: made one after another
        // in the same working memory, the second must not inherit anything of the first.
        const string ringing = """ "ring": { "wave": "saw", "filter": { "type": "lowpass", "freq": 900, "q": 4 }, "env": [5, 0, 1, 900], "gain": -12, "bars": ["A3 h, E4 h", "C4 w"] } """;
        const string plain = """ "tick": { "wave": "square", "duty": 0.5, "env": [2, 40, 0, 10], "gain": -14, "bars": ["r h, A5 q, r q", "r w"] } """;
        // Two bars of four beats at 120 BPM last 4000 ms, which `len` has to match. Each call
        // loads a bank of its own, so the solo renders share no bank with the mix.
        static float[] Loop(string voices) => Bank($$"""{ "clips": {}, "music": { "m": { "tempo": 120, "bars": 2, "len": 4000, "voices": { {{voices}} } } } }""").Render("m");
        var both = Loop(ringing + ", " + plain);
        var first = Loop(ringing);
        var second = Loop(plain);
        Assert.Equal(first.Length, both.Length);
        // The sample-by-sample sum holds only while each voice keeps its own gain. Scaling the
        // loop to the level of its mix would fail here, even with no leak between voices.
        for (int i = 0; i < both.Length; i++)
            Assert.True(Math.Abs(both[i] - (first[i] + second[i])) < 1e-5, $"sample {i}: {both[i]} is not {first[i]} + {second[i]}");
    }

    [Fact]
    public void A_seeded_scatter_places_its_copies_inside_its_window()
    {
        // Copies start between 200 and 600 ms and last 2 + 18 = 20 ms, so the last possible sound
        // ends at 620 ms.
        var x = Clip("""{ "len": 1000, "gain": -6, "seed": 9, "layers": [ { "wave": "sine", "pitch": 600, "dur": 20, "env": [2, 18, 0, 0], "scatter": { "count": 6, "within": [200, 600] }, "spread": 2 } ] }""");
        Assert.True(Peak(x, 0, At(199)) < 1e-4 && Peak(x, At(625)) < 1e-4, "a copy lies outside 200..620 ms");
        // Six separate blips: count the 5 ms slices that start loud after a quiet one.
        int onsets = 0;
        bool was = false;
        // The slices are 2 ms long. Half a cycle of 600 Hz takes 0.83 ms, so each slice inside a
        // blip contains a crest and the blip does not flicker between loud and quiet, which would
        // count it twice.
        for (int t = 200; t < 640; t += 2)
        {
            bool loud = Peak(x, At(t), At(t + 2)) > 0.05;
            if (loud && !was) onsets++;
            was = loud;
        }
        Assert.InRange(onsets, 3, 6); // copies may overlap
    }

    // What is wrong, and the message that must say so.
    public static readonly TheoryData<string, string> Broken = new()
    {
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sinus", "pitch": 440 } ] }""", "c: layer 1: unknown wave 'sinus'" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine", "notes": "H4 50" } ] }""", "c: layer 1: 'H4' is not a note" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine", "notes": "A4 fifty" } ] }""", "c: layer 1: 'A4 fifty': bad length" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine", "notes": "A4 80", "env": [5, 0, 1, 50] } ] }""", "c: layer 1: sounds until 130 ms, past len 100 ms" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "noise" } ] }""", "c: layer 1: uses noise or random steps, so the clip needs a 'seed'" },
        { """{ "len": 100, "gain": 3, "layers": [ { "wave": "sine", "pitch": 440 } ] }""", "c: 'gain' is 3, must be -60..0" },
        { """{ "gain": -6, "layers": [ { "wave": "sine", "pitch": 440 } ] }""", "c: needs 'len'" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine", "pitch": 440, "env": [5, 0, 0.5, 5] } ] }""", "c: layer 1: env with decay 0 needs sustain 1" },
        { """{ "len": 100, "gain": -6, "fade": [2, 5], "layers": [ { "wave": "sine", "pitch": 440 } ] }""", "c: 'fade' must be at least 5 ms" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine", "pitch": 440, "gian": -3 } ] }""", "c: layer 1: unknown field 'gian'" },
        { """{ "len": 100, "gain": -6, "layers": [ { "wave": "sine" } ] }""", "c: layer 1: a sine layer needs 'pitch' or 'notes'" },
        { """{ "len": 100, "gain": -6, "seed": 1, "layers": [ { "wave": "noise", "filter": { "type": "lowpass", "freq": 30000 } } ] }""", "c: layer 1: filter: 'freq' must be 20..19845 Hz" },
    };

    /// <summary>
    /// Each clip above has one fault. The 80 ms note with a 50 ms release, for example, runs to 130
    /// ms in a 100 ms clip, and the filter limit of 19845 Hz is 0.45 of the 44100 Hz rate. A
    /// misspelt field such as 'gian' is an error too and is not passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_clip_is_refused_with_its_name_and_problem(string clip, string message)
    {
        var e = Assert.Throws<ContentException>(() => Clip(clip));
        // Matching from the start of the problem pins down the file, the clip and the layer. Text
        // may follow, and other problems may stand beside it.
        Assert.Contains(e.Problems, p => p.StartsWith("sounds.json: " + message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The numbers in the messages come from the loop itself: 2 bars * 4 beats * 60000 / 120 BPM =
    /// 4000 ms, and a quarter plus a half make 3 beats.
    /// </summary>
    public static readonly TheoryData<string, string> BrokenMusic = new()
    {
        { """{ "tempo": 120, "bars": 2, "len": 5000, "voices": { "v": { "wave": "sine", "gain": -6, "pattern": "A4 w" } } }""",
          "m: len 5000 ms, but 2 bars of 4 at 120 BPM last 4000 ms" },
        { """{ "tempo": 120, "bars": 1, "len": 2000, "voices": { "v": { "wave": "sine", "gain": -6, "bars": ["A4 q, C5 h"] } } }""",
          "m: voice v: bar 1: holds 3 beats, not 4" },
        { """{ "tempo": 120, "bars": 2, "len": 4000, "voices": { "v": { "wave": "sine", "gain": -6, "bars": ["A4 w"] } } }""",
          "m: voice v: has 1 bars, the loop has 2" },
        { """{ "tempo": 120, "bars": 1, "len": 2000, "voices": { "v": { "wave": "sine", "pattern": "A4 w" } } }""",
          "m: voice v: needs 'gain'" },
    };

    [Theory]
    [MemberData(nameof(BrokenMusic))]
    public void A_broken_loop_is_refused_with_its_name_and_problem(string music, string message)
    {
        // Nothing is rendered here, so the loop has to be refused while the bank is loading.
        var e = Assert.Throws<ContentException>(() => Bank($$"""{ "clips": {}, "music": { "m": {{music}} } }"""));
        Assert.Contains(e.Problems, p => p.StartsWith("sounds.json: " + message, StringComparison.Ordinal));
    }
}
