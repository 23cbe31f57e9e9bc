/*
 * Turns the JSON tree of sound definitions into ClipDefinition and MusicDefinition objects ready
 * to be synthesised. Parse walks both sections; ParseClip and ParseMusic read one entry, and hand
 * its parts to ParseLayer or ParseVoice, which share Common for the source fields and Sequence for
 * note strings. Problems go into the list passed to the constructor instead of being thrown, so
 * one run can report many. A method that builds something notes the list's length on entry and
 * returns null if it has grown, so fallback values used to keep parsing do not reach the
 * dictionaries. Bad prefixes messages with _where, which Parse must set before it reads an entry.
 */
using System.Globalization;
using System.Text.Json;
using WellGarden.Engine.Content;

namespace WellGarden.Engine.Audio.Synth;

/// <summary>Reads and checks content/sounds.json, collecting "sounds.json: name: problem" messages.</summary>
internal sealed class SoundParser(List<string> problems, int sampleRate)
{
    private const string File = "sounds.json";
    /// <summary>
    /// Has to stand above LayerKeys and VoiceKeys: static fields are initialised in the order they
    /// are written, and both spread this array.
    /// </summary>
    private static readonly string[] CommonKeys = ["wave", "duty", "partials", "pitch", "glide", "vibrato", "crackle", "env", "filter", "steps", "gain"];
    private static readonly string[] LayerKeys = [.. CommonKeys, "notes", "at", "dur", "repeat", "every", "scatter", "spread"];
    private static readonly string[] VoiceKeys = [.. CommonKeys, "bars", "pattern", "gap"];
    private static readonly string[] ClipKeys = ["len", "gain", "seed", "env", "fade", "layers"];
    private static readonly string[] MusicKeys = ["len", "tempo", "beats", "bars", "seed", "voices"];

    /// <summary>
    /// Name of the clip or loop being read. Parse sets it; Bad reads it, so the methods below pass
    /// along only their position inside the entry.
    /// </summary>
    private string _where = "";

    /// <summary>
    /// Holds just the definitions that parsed without a problem; a rejected one is reported but not
    /// stored.
    /// </summary>
    public Dictionary<string, ClipDefinition> Clips { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MusicDefinition> Music { get; } = new(StringComparer.Ordinal);

    private void Bad(string what) => problems.Add($"{File}: {_where}: {what}");

    public void Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) { problems.Add($"{File}: must be an object with 'clips' and 'music'"); return; }
        // An unknown section is reported, but the two known ones are still read, so their problems
        // show up in the same run.
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("clips" or "music")) problems.Add($"{File}: unknown section '{p.Name}'");
        foreach (var section in new[] { "clips", "music" })
        {
            // TryGetProperty throws on anything but an object, which is why the kind of root was
            // tested first.
            if (!root.TryGetProperty(section, out var s) || s.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{File}: needs an object '{section}'");
                continue;
            }
            foreach (var p in s.EnumerateObject())
            {
                _where = p.Name;
                // Clips and loops share one set of names: SoundBank.Make looks among the clips
                // first, so a loop with a clip's name could not be reached.
                if (Clips.ContainsKey(p.Name) || Music.ContainsKey(p.Name)) { Bad("named twice"); continue; }
                if (p.Value.ValueKind != JsonValueKind.Object) { Bad("must be an object"); continue; }
                if (section == "clips") { if (ParseClip(p.Value) is { } c) Clips[p.Name] = c; }
                else if (ParseMusic(p.Value) is { } m) Music[p.Name] = m;
            }
        }
    }

    // ---- clips

    private ClipDefinition? ParseClip(JsonElement o)
    {
        // The count on entry is compared with the count on return. Checks in between can carry on
        // after a failure and still make the whole clip null.
        int before = problems.Count;
        UnknownKeys(o, ClipKeys, "");
        var clip = new ClipDefinition
        {
            Len = Num(o, "len", "", 0, 1, 60000, required: true),
            Peak = Db(Num(o, "gain", "", 0, -60, 0, required: true)),
        };
        // Read before the layers, since each one mixes this seed with its own index.
        ulong? seed = Seed(o);
        if (o.TryGetProperty("env", out _)) clip.Env = ParseEnv(o, "");
        if (o.TryGetProperty("fade", out var fade))
        {
            // The tests run from left to right: GetArrayLength and EnumerateArray throw on a value
            // that is not an array.
            if (fade.ValueKind != JsonValueKind.Array || fade.GetArrayLength() != 2 || fade.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                Bad("'fade' must be [in, out] in ms");
            else
            {
                clip.FadeIn = fade[0].GetDouble();
                clip.FadeOut = fade[1].GetDouble();
                if (clip.FadeIn < 5 || clip.FadeOut < 5) Bad("'fade' must be at least 5 ms at each end, or the clip can click");
            }
        }
        // Synthesizer.Clip starts the release at len minus release, so a release as long as the
        // clip would leave no held time. Len 400 with release 100 holds for 300 ms.
        if (clip.Env is { } env && env.R >= clip.Len) Bad($"env release {env.R} ms is not shorter than len {clip.Len} ms");
        if (!o.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
            Bad("needs a non-empty 'layers' list");
        else
        {
            int i = 0;
            foreach (var le in layers.EnumerateArray())
            {
                // Counts from 1, for the messages and for the layer's random seed. Moving a noise
                // layer to another place in the list therefore changes how it sounds.
                i++;
                if (ParseLayer(le, $"layer {i}: ", clip.Len, seed, (ulong)i) is { } l) clip.Layers.Add(l);
            }
        }
        return problems.Count == before ? clip : null;
    }

    /// <summary>
    /// Builds the layer's events in stages: from 'notes' or one long note, then multiplied by
    /// 'repeat' or 'scatter', and last checked against the clip's length.
    /// </summary>
    private Layer? ParseLayer(JsonElement o, string at, double clipLen, ulong? seed, ulong index)
    {
        if (o.ValueKind != JsonValueKind.Object) { Bad(at + "must be an object"); return null; }
        int before = problems.Count;
        UnknownKeys(o, LayerKeys, at);
        var l = Common(o, at, seed, index, out var own);
        double start = Num(o, "at", at, 0, 0, clipLen - 1);
        bool hasNotes = o.TryGetProperty("notes", out var notes);
        // Note strings take their lengths in ms here, and run on from 'at'. No 'used' callback is
        // passed, because a clip has no bar to fill.
        if (hasNotes)
        {
            if (o.Has("dur")) Bad(at + "give either 'notes' or 'dur', not both");
            if (notes.ValueKind != JsonValueKind.String) Bad(at + "'notes' must be a string like \"C5 120, E5+G5 200\"");
            else l.Events.AddRange(Sequence(notes.GetString()!, at, own, l.Wave == Wave.Noise, start, tok => MsDuration(tok), null));
        }
        else
        {
            if (own == null && l.Wave != Wave.Noise) Bad(at + $"a {Name(l.Wave)} layer needs 'pitch' or 'notes'");
            bool needsDur = o.Has("repeat") || o.Has("scatter");
            // Without 'dur' the note fills the rest of the clip, so a later copy of it would run
            // past the end.
            if (needsDur && !o.Has("dur")) Bad(at + "'repeat' and 'scatter' need 'dur'");
            // By default the note is held so that its release ends with the clip: len 500, at 100
            // and release 50 give 500 - 100 - 50 = 350 ms.
            double dur = Num(o, "dur", at, clipLen - start - l.Env.R, 0.5, clipLen);
            var (from, to) = own ?? ([], []);
            l.Events.Add(new NoteEvent(start, dur, from, to));
        }

        if (o.Has("repeat"))
        {
            if (o.Has("scatter")) Bad(at + "give either 'repeat' or 'scatter', not both");
            // The count includes the notes already there, hence the loop from 1: repeat 3 with
            // every 200 puts a note at 0, 200 and 400 ms.
            int count = (int)Num(o, "repeat", at, 1, 1, 1000);
            double every = Num(o, "every", at, 0, 1, 60000, required: true);
            // A snapshot, because the list grows while the copies are made from it.
            var one = l.Events.ToList();
            for (int k = 1; k < count; k++) l.Events.AddRange(one.Select(e => e with { At = e.At + k * every }));
        }
        else if (o.Has("every")) Bad(at + "'every' needs 'repeat'");

        if (o.TryGetProperty("scatter", out var sc))
        {
            if (seed == null) Bad(at + "'scatter' needs the clip's 'seed'");
            // A count of 0 stands for a malformed 'scatter'; it keeps Num off a value that is not
            // an object and makes the block below be skipped.
            int count = sc.ValueKind == JsonValueKind.Object ? (int)Num(sc, "count", at + "scatter: ", 1, 1, 1000, required: true) : 0;
            var within = sc.ValueKind == JsonValueKind.Object ? Pair(sc, "within", at + "scatter: ") : null;
            if (sc.ValueKind != JsonValueKind.Object) Bad(at + "'scatter' must be { \"count\": N, \"within\": [from, to] }");
            else UnknownKeys(sc, ["count", "within"], at + "scatter: ");
            double spread = Num(o, "spread", at, 0, 0, 24);
            if (within is { } w && count > 0 && seed is { } sd)
            {
                if (w.From < 0 || w.To < w.From || w.To >= clipLen) Bad(at + $"scatter: 'within' must lie in 0..{clipLen} ms, from <= to");
                // Copies of the layer's notes at seeded times, each a little off in pitch if 'spread' says so.
                var rng = new Rng(Rng.Mix(sd, index * 7919 + 0x5CA7));
                // Here the notes are a template and are removed, unlike with 'repeat': count 5
                // gives five copies in all, not six.
                var one = l.Events.ToList();
                l.Events.Clear();
                for (int k = 0; k < count; k++)
                {
                    // The time is drawn before the bend, and the bend is drawn even when spread is
                    // 0, so changing 'spread' leaves the times as they were. Spread is in
                    // semitones: a draw of 0.5 with spread 2 multiplies the pitch by 2^(1/12), one
                    // semitone up.
                    double t = w.From + rng.Unit() * (w.To - w.From);
                    double bend = Math.Pow(2, rng.Signed() * spread / 12);
                    l.Events.AddRange(one.Select(e => e with
                    {
                        At = e.At + t,
                        From = e.From.Select(h => h * bend).ToArray(),
                        To = e.To.Select(h => h * bend).ToArray(),
                    }));
                }
                // Back into time order, as the copies were made at random times. The order also
                // matters to noise, whose events draw from one generator in turn.
                l.Events.Sort((a, b) => a.At.CompareTo(b.At));
            }
        }
        else if (o.Has("spread")) Bad(at + "'spread' needs 'scatter'");

        // Skipped after an earlier problem, since fallback values would give misleading end times.
        if (problems.Count == before)
        {
            if (l.Events.Count == 0) Bad(at + "has no notes");
            foreach (var e in l.Events)
            {
                // Nominal release: a tail past the clip's end would be cut by its fade.
                double end = e.At + (l.Env.S == 0 && e.Gate >= l.Env.A + l.Env.D ? l.Env.A + l.Env.D : e.Gate + l.Env.R);
                // With sustain 0 a note is silent once its decay is over: at 100, held 200, env
                // [5, 50, 0, 80] ends at 155 ms, not 380. Half a millisecond of rounding is
                // allowed, and one late note is enough to report.
                if (end > clipLen + 0.5) { Bad(at + $"sounds until {end:0.#} ms, past len {clipLen} ms"); break; }
            }
        }
        return problems.Count == before ? l : null;
    }

    // ---- music

    private MusicDefinition? ParseMusic(JsonElement o)
    {
        int before = problems.Count;
        UnknownKeys(o, MusicKeys, "");
        var m = new MusicDefinition { Len = Num(o, "len", "", 0, 1, 600000, required: true) };
        double tempo = Num(o, "tempo", "", 120, 20, 400, required: true);
        int beats = (int)Num(o, "beats", "", 4, 1, 16);
        int bars = (int)Num(o, "bars", "", 0, 1, 256, required: true);
        ulong? seed = Seed(o);
        // At 120 BPM a beat is 500 ms and a bar of 4 is 2000 ms, so 8 bars need a 'len' of 16000.
        double beatMs = 60000 / tempo, barMs = beatMs * beats;
        // The loop has to last a whole number of bars, or its repeat would come off the beat.
        // Tested only when the numbers were read without a problem, as fallbacks would not add up.
        if (problems.Count == before && Math.Abs(bars * barMs - m.Len) > 0.5)
            Bad($"len {m.Len} ms, but {bars} bars of {beats} at {tempo} BPM last {bars * barMs:0.###} ms");
        if (!o.TryGetProperty("voices", out var voices) || voices.ValueKind != JsonValueKind.Object || !voices.EnumerateObject().Any())
        {
            Bad("needs an object 'voices'");
            return null;
        }
        ulong index = 0;
        foreach (var v in voices.EnumerateObject())
        {
            // Advanced before the kind is tested, so a voice's seed depends on its place in the
            // object alone.
            index++;
            string at = $"voice {v.Name}: ";
            if (v.Value.ValueKind != JsonValueKind.Object) { Bad(at + "must be an object"); continue; }
            if (ParseVoice(v.Value, at, seed, index, bars, beats, beatMs) is { } l) m.Voices.Add(l);
        }
        return problems.Count == before ? m : null;
    }

    /// <summary>
    /// Turns one text per bar into events on the loop's timeline. Lengths are note values,
    /// converted to ms with beatMs.
    /// </summary>
    private Layer? ParseVoice(JsonElement o, string at, ulong? seed, ulong index, int bars, int beats, double beatMs)
    {
        int before = problems.Count;
        UnknownKeys(o, VoiceKeys, at);
        var l = Common(o, at, seed, index, out var own);
        // Common lets 'gain' default to 0 dB, which suits a clip's layer, whose mix is scaled
        // again. A voice's gain is its actual level in the loop, so it has to be given.
        if (!o.Has("gain")) Bad(at + "needs 'gain' (its peak in dBFS)");
        double gap = Num(o, "gap", at, 0, 0, 10000);
        var texts = new List<string>();
        if (o.TryGetProperty("bars", out var b))
        {
            if (o.Has("pattern")) Bad(at + "give either 'bars' or 'pattern', not both");
            // The count must match exactly: bar i is placed by its index in this list.
            if (b.ValueKind != JsonValueKind.Array || b.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String)) Bad(at + "'bars' must be a list of strings");
            else if (b.GetArrayLength() != bars) Bad(at + $"has {b.GetArrayLength()} bars, the loop has {bars}");
            else texts.AddRange(b.EnumerateArray().Select(x => x.GetString()!));
        }
        else if (o.TryGetProperty("pattern", out var p))
        {
            // The one text is parsed again for each bar, so a mistake in it is reported once per
            // bar.
            if (p.ValueKind != JsonValueKind.String) Bad(at + "'pattern' must be a string");
            else texts.AddRange(Enumerable.Repeat(p.GetString()!, bars));
        }
        else Bad(at + "needs 'bars' (one string a bar) or 'pattern' (one bar, played in every bar)");

        for (int i = 0; i < texts.Count; i++)
        {
            // Computed from the bar's index, not from where the last bar ended, so a bar of the
            // wrong length does not shift the ones after it.
            double barStart = i * beats * beatMs, used = 0;
            var events = Sequence(texts[i], at + $"bar {i + 1}: ", own, l.Wave == Wave.Noise, barStart,
                tok => BeatDuration(tok) is { } q ? q * beatMs : null, q => used += q);
            // Rests count towards the total: at 120 BPM "C4 q, E4 h, r q" gives 500 + 1000 + 500 =
            // 2000 ms, a full bar of 4. A total of 0 means that no item had a usable length, which
            // Sequence has already reported.
            if (Math.Abs(used - beats * beatMs) > 1e-6 && used > 0)
                Bad(at + $"bar {i + 1}: holds {used / beatMs:0.###} beats, not {beats}");
            foreach (var e in events)
            {
                // The gap shortens the held time and leaves the start alone: a 500 ms note with
                // gap 50 is held for 450, and the next still starts at 500.
                if (e.Gate - gap <= 0) { Bad(at + $"bar {i + 1}: 'gap' {gap} ms leaves a note no time"); break; }
                l.Events.Add(e with { Gate = e.Gate - gap });
            }
        }
        if (problems.Count == before && l.Events.Count == 0) Bad(at + "has no notes");
        return problems.Count == before ? l : null;
    }

    // ---- shared parts

    /// <summary>What layers and voices share: the source, its envelope and filter, its gain. own = the 'pitch' field.</summary>
    private Layer Common(JsonElement o, string at, ulong? seed, ulong index, out (double[] From, double[] To)? own)
    {
        var l = new Layer();
        var wave = o.Str("wave");
        // An unknown wave leaves the field at its default, Sine, so the other fields can still be
        // checked.
        switch (wave)
        {
            case "sine": l.Wave = Wave.Sine; break;
            case "triangle": l.Wave = Wave.Triangle; break;
            case "square": l.Wave = Wave.Square; break;
            case "saw": l.Wave = Wave.Saw; break;
            case "noise": l.Wave = Wave.Noise; break;
            default: Bad(at + (wave == null ? "needs 'wave'" : $"unknown wave '{wave}' (sine, triangle, square, saw, noise)")); break;
        }
        if (o.Has("duty"))
        {
            if (l.Wave != Wave.Square) Bad(at + "'duty' is for square waves");
            l.Duty = Num(o, "duty", at, 0.5, 0.05, 0.95);
        }
        if (o.TryGetProperty("partials", out var pa))
        {
            if (l.Wave != Wave.Sine) Bad(at + "'partials' is for sine waves");
            // The kind is tested before the value, because GetDouble throws on anything but a
            // number.
            if (pa.ValueKind != JsonValueKind.Array || pa.GetArrayLength() == 0 || pa.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number || x.GetDouble() < 0))
                Bad(at + "'partials' must be a list of amplitudes >= 0, the fundamental first");
            else l.Partials = pa.EnumerateArray().Select(x => x.GetDouble()).ToArray();
        }
        if (o.Has("crackle"))
        {
            if (l.Wave != Wave.Noise) Bad(at + "'crackle' is for noise");
            // The lower limit is 0.1 because 0 means plain noise in Layer; leaving the field out
            // is the way to ask for that.
            l.Crackle = Num(o, "crackle", at, 0, 0.1, 2000);
        }
        if (l.Wave == Wave.Noise || o.Has("steps"))
        {
            if (seed == null) Bad(at + "uses noise or random steps, so the clip needs a 'seed'");
        }
        // The 0 for a missing seed gets through only for sources that draw no random numbers;
        // noise and 'steps' were reported just above.
        l.Seed = Rng.Mix(seed ?? 0, index);

        // Stays null when 'pitch' is absent or unusable. Callers take null to mean that 'x' and a
        // bare 'dur' have no pitch to play.
        own = null;
        if (o.TryGetProperty("pitch", out var pe))
        {
            if (l.Wave == Wave.Noise) Bad(at + "noise has no 'pitch' (use a filter)");
            else if (pe.ValueKind == JsonValueKind.Array)
            {
                // A single pitch is stored with equal ends, which Tone reads as no glide. The
                // arrays hold one entry because NoteEvent keeps one per chord note.
                if (pe.GetArrayLength() != 2) Bad(at + "'pitch' as a list must be [from, to]");
                else if (PitchValue(pe[0], at) is { } a && PitchValue(pe[1], at) is { } z) own = ([a], [z]);
            }
            else if (PitchValue(pe, at) is { } hz) own = ([hz], [hz]);
        }
        if (o.Has("glide"))
        {
            // Only a pitch with two different ends can glide. Without 'glide' the field stays NaN,
            // and the slide lasts as long as the note sounds.
            if (own is not { } g || g.From[0] == g.To[0]) Bad(at + "'glide' needs 'pitch': [from, to]");
            l.Glide = Num(o, "glide", at, 0, 1, 60000);
        }
        if (o.TryGetProperty("vibrato", out var vb))
        {
            if (l.Wave == Wave.Noise) Bad(at + "noise has no vibrato");
            if (vb.ValueKind != JsonValueKind.Object) Bad(at + "'vibrato' must be { \"rate\": Hz, \"depth\": Hz }");
            else
            {
                UnknownKeys(vb, ["rate", "depth"], at + "vibrato: ");
                l.VibratoRate = Num(vb, "rate", at + "vibrato: ", 5, 0.1, 50, required: true);
                l.VibratoDepth = Num(vb, "depth", at + "vibrato: ", 0, 0, 2000, required: true);
            }
        }
        if (o.Has("env")) l.Env = ParseEnv(o, at);
        if (o.TryGetProperty("filter", out var fe)) l.Filter = ParseFilter(fe, at + "filter: ");
        if (o.TryGetProperty("steps", out var se))
        {
            if (se.ValueKind != JsonValueKind.Object) Bad(at + "'steps' must be { \"rate\": Hz, \"min\": level }");
            else
            {
                UnknownKeys(se, ["rate", "min"], at + "steps: ");
                l.Steps = new Steps(Num(se, "rate", at + "steps: ", 10, 0.5, 1000, required: true), Num(se, "min", at + "steps: ", 0, 0, 1));
            }
        }
        // Stored as a linear amplitude; with no 'gain', 0 dB becomes 1.
        l.Peak = Db(Num(o, "gain", at, 0, -60, 0));
        return l;
    }

    /// <summary>
    /// Needs 'env' to be present, as GetProperty throws otherwise; both callers test for it first.
    /// </summary>
    private Env ParseEnv(JsonElement o, string at)
    {
        var e = o.GetProperty("env");
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4 || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Bad(at + "'env' must be [attack ms, decay ms, sustain 0..1, release ms]");
            return new Env(1, 0, 1, 0);
        }
        var env = new Env(e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble(), e[3].GetDouble());
        // The lower limit also keeps Env's reciprocal 1 / A finite.
        if (env.A < 0.5) Bad(at + $"env attack {env.A} ms is under 0.5 ms: the note would start on a step");
        if (env.D < 0 || env.R < 0) Bad(at + "env decay and release must be >= 0");
        if (env.S is < 0 or > 1) Bad(at + $"env sustain {env.S} must be 0..1");
        if (env.D == 0 && env.S < 1) Bad(at + "env with decay 0 needs sustain 1 (it would drop on a step)");
        return env;
    }

    /// <summary>
    /// Returns null only when there is no type to build from. Other problems are merely recorded,
    /// and the caller's count rejects the layer.
    /// </summary>
    private Filter? ParseFilter(JsonElement f, string at)
    {
        if (f.ValueKind != JsonValueKind.Object) { Bad(at + "must be { \"type\": ..., \"freq\": Hz or [from, to] }"); return null; }
        UnknownKeys(f, ["type", "freq", "q", "poles"], at);
        var type = f.Str("type") switch
        {
            "lowpass" => FilterType.LowPass,
            "highpass" => FilterType.HighPass,
            "bandpass" => FilterType.BandPass,
            _ => (FilterType?)null,
        };
        if (type == null) Bad(at + "'type' must be lowpass, highpass or bandpass");
        // Frequencies stop at 0.45 of the sample rate, 19845 Hz at 44100, a little below half of
        // it. The zeros fail the range test below if 'freq' was missing or malformed.
        double from = 0, to = 0, nyq = sampleRate * 0.45;
        if (!f.TryGetProperty("freq", out var fr)) Bad(at + "needs 'freq'");
        else if (fr.ValueKind == JsonValueKind.Number) from = to = fr.GetDouble();
        else if (fr.ValueKind == JsonValueKind.Array && fr.GetArrayLength() == 2 && fr.EnumerateArray().All(x => x.ValueKind == JsonValueKind.Number))
        { from = fr[0].GetDouble(); to = fr[1].GetDouble(); }
        else Bad(at + "'freq' must be Hz or [from, to] for a sweep");
        // The lower bound also keeps both ends positive, which the sweep needs as it works with
        // the ratio To / From.
        if (from is < 20 || to is < 20 || from > nyq || to > nyq) Bad(at + $"'freq' must be 20..{nyq:0} Hz");
        int poles = (int)Num(f, "poles", at, 2, 1, 2);
        if (poles == 1 && type == FilterType.BandPass) Bad(at + "a band-pass needs 2 poles");
        // The default depends on the type, so this has to come after 'type' has been read.
        double q = Num(f, "q", at, type == FilterType.BandPass ? 1 : 0.7071, 0.1, 30);
        if (poles == 1 && f.Has("q")) Bad(at + "a one-pole filter has no 'q'");
        return type is { } ty ? new Filter(ty, from, to, q, poles) : null;
    }

    /// <summary>"C5 120, E5+G5 200, r 50, x 30": notes one after another from start; '+' makes a chord, r a rest, x the layer's own pitch.</summary>
    private List<NoteEvent> Sequence(string text, string at, (double[] From, double[] To)? own, bool noise, double start,
        Func<string, double?> duration, Action<double>? used)
    {
        // From start 0, "C5 120, r 50, E5+G5 200" gives one event at 0 ms and a two-note chord at
        // 170.
        var events = new List<NoteEvent>();
        double t = start;
        foreach (var raw in text.Split(','))
        {
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) { Bad(at + $"'{raw.Trim()}' is not 'NOTE LENGTH'"); continue; }
            if (duration(parts[1]) is not { } ms || ms <= 0) { Bad(at + $"'{raw.Trim()}': bad length '{parts[1]}'"); continue; }
            // Reported before the pitch is looked at, so a misspelt note still fills its place and
            // does not cause a second message about the bar's length.
            used?.Invoke(ms);
            string p = parts[0];
            if (p == "r") { t += ms; continue; }
            if (p == "x")
            {
                if (noise) events.Add(new NoteEvent(t, ms, [], []));
                else if (own is { } o) events.Add(new NoteEvent(t, ms, o.From, o.To));
                else Bad(at + "'x' plays the layer's 'pitch', which it does not have");
            }
            else if (noise) Bad(at + $"noise plays 'x' or 'r', not '{p}'");
            else
            {
                var hz = new List<double>();
                foreach (var name in p.Split('+'))
                    if (PitchText(name) is { } h) hz.Add(h);
                    else Bad(at + $"'{name}' is not a note (C4, F#5, Bb1; A4 = 440 Hz) or a frequency in Hz");
                // A chord with an unreadable name is left out whole. Both ends get the same
                // pitches, so notes written by name do not glide.
                if (hz.Count == p.Split('+').Length) events.Add(new NoteEvent(t, ms, hz.ToArray(), hz.ToArray()));
            }
            // Time moves on even when the note was rejected, which keeps the later ones in place.
            t += ms;
        }
        return events;
    }

    private static double? MsDuration(string tok) =>
        double.TryParse(tok, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

    /// <summary>w, h, q, e, s in quarters; a trailing dot adds half.</summary>
    internal static double? BeatDuration(string tok)
    {
        // "q." is 1 * 1.5 = 1.5 quarters. An unknown letter gives null, and null times a factor
        // stays null.
        bool dotted = tok.EndsWith('.');
        double? q = (dotted ? tok[..^1] : tok) switch { "w" => 4, "h" => 2, "q" => 1, "e" => 0.5, "s" => 0.25, _ => null };
        return q * (dotted ? 1.5 : 1);
    }

    /// <summary>A note name (A4 = 440 Hz, sharps #, flats b) or a frequency in Hz.</summary>
    internal static double? PitchText(string s)
    {
        if (s.Length == 0) return null;
        // Note names begin with a letter, so a leading digit settles that the text is a frequency.
        if (char.IsAsciiDigit(s[0]))
            return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz) && hz > 0 ? hz : null;
        // Semitones from the A of the same octave; octave numbers change at C, so C lies 9 below A
        // and B 2 above.
        int semis = s[0] switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue };
        if (semis == int.MinValue) return null;
        int i = 1;
        if (i < s.Length && s[i] is '#' or 'b') { semis += s[i] == '#' ? 1 : -1; i++; }
        // Exactly one octave digit must be left, so "C" and "C10" are refused. The length is
        // compared first, which keeps s[i] inside the string.
        if (i != s.Length - 1 || !char.IsAsciiDigit(s[i])) return null;
        int octave = s[i] - '0';
        // C5: -9 + 12 = 3 semitones above A4, 440 * 2^(3/12) = 523.25 Hz. Bb1: 2 - 1 - 36 = -35,
        // about 58.27 Hz.
        return 440 * Math.Pow(2, (semis + 12 * (octave - 4)) / 12.0);
    }

    private double? PitchValue(JsonElement e, string at)
    {
        double? hz = e.ValueKind switch
        {
            JsonValueKind.Number => e.GetDouble(),
            JsonValueKind.String => PitchText(e.GetString()!),
            _ => null,
        };
        if (hz is not { } h || h < 10 || h > sampleRate * 0.45) { Bad(at + $"'pitch' {e} is not a note or a frequency of 10..{sampleRate * 0.45:0} Hz"); return null; }
        return h;
    }

    /// <summary>
    /// Checks the shape only; the order and range of the two numbers are left to the caller.
    /// </summary>
    private (double From, double To)? Pair(JsonElement o, string key, string at)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Bad(at + $"needs '{key}': [from, to]");
            return null;
        }
        return (v[0].GetDouble(), v[1].GetDouble());
    }

    /// <summary>
    /// Null means absent or invalid, but only an invalid seed is reported here. A fraction or a
    /// number too big for a long fails TryGetInt64.
    /// </summary>
    private ulong? Seed(JsonElement o)
    {
        if (!o.TryGetProperty("seed", out var s)) return null;
        if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long v) || v < 0) { Bad("'seed' must be a whole number >= 0"); return null; }
        return (ulong)v;
    }

    /// <summary>
    /// Both limits are inclusive. The fallback is returned without a range test, so it may lie
    /// outside them, like the 0 for a missing 'len'; with required set, a problem goes with it.
    /// </summary>
    private double Num(JsonElement o, string key, string at, double fallback, double min, double max, bool required = false)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            if (required) Bad(at + $"needs '{key}'");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number) { Bad(at + $"'{key}' must be a number"); return fallback; }
        double d = v.GetDouble();
        if (d < min || d > max) { Bad(at + $"'{key}' is {d}, must be {min}..{max}"); return fallback; }
        return d;
    }

    /// <summary>
    /// Matches names exactly, case included, so a misspelt optional field stops the load instead of
    /// being silently ignored.
    /// </summary>
    private void UnknownKeys(JsonElement o, string[] known, string at)
    {
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) Bad(at + $"unknown field '{p.Name}'");
    }

    /// <summary>
    /// Decibels to linear amplitude: 0 gives 1, -20 gives 0.1 and -60 gives 0.001.
    /// </summary>
    private static double Db(double db) => Math.Pow(10, db / 20);

    private static string Name(Wave w) => w.ToString().ToLowerInvariant();
}
