/*
 * Turns a JSON description of sounds into a SoundBank, which looks rendered clips up by name. Load
 * fetches the text and hands it to Parse, which answers from a small static cache or calls
 * ParseAndRender. There each entry goes through ParseItem, which reads a recipe or a score, has
 * SoundSynth render it and stores the samples as PCM. The small readers at the end (Text, Bool,
 * Number, Wave) check kinds and ranges and throw BankEntryException; ParseAndRender catches it per
 * entry, so a bad value costs one sound and not the bank. The cache is shared between threads and
 * is touched only under its lock.
 */
using System.Globalization;
using System.Text.Json;

namespace FlockDash.Engine;

/// <summary>
/// The sound items of the game, read from content/audio/bank.json and rendered to PCM once.
/// The file:
/// <code>
/// { "sampleRate": 22050,
///   "items": [
///     { "name": "HUD_ButtonPress", "category": "HUD", "volume": 0.5, "loop": false,
///       "synth": { "duration": 0.1, "lowpass": 3500, "wave": "sine", "freq": 660, "freqEnd": 880,
///                  "attack": 0.004, "decay": 0.04, "sustain": 0.4, "release": 0.05 } },
///     { "name": "SFX_Thud", "category": "SFX", "volume": 0.6,
///       "synth": { "duration": 0.2, "layers": [ { "wave": "sine", "freq": 140, "freqEnd": 60 },
///                                               { "wave": "noise", "volume": 0.3, "lowpass": 800, "duration": 0.08 } ] } },
///     { "name": "Music_InGame", "category": "Music", "volume": 0.4, "loop": true,
///       "music": { "tempo": 112, "beats": 16, "lowpass": 3000,
///                  "parts": [ { "wave": "triangle", "volume": 0.5, "notes": "C5:1 E5:1 G5:2 R:1 ..." } ] } } ] }
/// </code>
/// A synth without "layers" is one layer itself. Layer keys: wave (sine, square, triangle, saw,
/// noise), freq and freqEnd (Hz, 20..8000), volume, start and duration (s), attack, decay,
/// sustain (level), release, duty (square), lowpass (Hz). Notes are pitch and octave with an
/// optional sharp or flat ("C#5", "Bb3") or "R" for a rest, then ":" and beats (1 when left out).
/// A malformed entry is logged and skipped; the rest of the bank loads.
/// </summary>
public sealed class SoundBank
{
    public const string ResourceName = "audio/bank";
    public const int DefaultSampleRate = 22050;

    private readonly Dictionary<string, SoundItem> _byName;

    /// <summary>
    /// Expects names that are already distinct, which ParseAndRender ensures. With a repeated name
    /// the index would keep the last item while Items still listed both.
    /// </summary>
    private SoundBank(int sampleRate, List<SoundItem> items)
    {
        SampleRate = sampleRate;
        Items = items;
        _byName = new Dictionary<string, SoundItem>(StringComparer.Ordinal);
        foreach (var i in items) _byName[i.Name] = i;
    }

    /// <summary>
    /// One shared instance, also returned when the file is missing or its JSON is unusable, so
    /// callers get a bank whose lookups fail instead of a null.
    /// </summary>
    public static SoundBank Empty { get; } = new(DefaultSampleRate, new List<SoundItem>());

    public int SampleRate { get; }
    public IReadOnlyList<SoundItem> Items { get; }
    public int Count => Items.Count;

    /// <summary>
    /// On false the item is null in spite of its non-nullable type, so check the result before
    /// using it. Names match by exact case.
    /// </summary>
    public bool TryGet(string name, out SoundItem item) => _byName.TryGetValue(name, out item!);
    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The bank of the content folder; a missing or unreadable file gives an empty bank (logged).</summary>
    internal static SoundBank Load(ResourceStore resources, EngineLog log)
    {
        var text = resources.LoadText(ResourceName, logMissing: false);
        if (text == null)
        {
            log.Write(LogLevel.Warning, $"AudioManager: no sound bank at content/{ResourceName}.json; the game runs without sound - check setup!");
            return Empty;
        }
        return Parse(text, log, $"content/{ResourceName}.json");
    }

    // Rendering a bank takes a moment (the music is many seconds of samples) and every test context
    // loads the same file: the last few results are kept by their exact text. A bank and its clips
    // never change once made, so sharing them between contexts is safe; the log lines are replayed.
    private static readonly List<(string Key, SoundBank Bank, List<(LogLevel, string)> Lines)> s_recent = new();
    /// <summary>
    /// A fifth distinct text pushes out the entry inserted longest ago. A hit does not move its
    /// entry forward, so age counts from insertion and not from last use.
    /// </summary>
    private const int RecentCapacity = 4;

    /// <summary>Reads and renders a bank; every entry that cannot be used is logged and left out.</summary>
    public static SoundBank Parse(string json, EngineLog log, string source = "sound bank")
    {
        // The source is part of the key because the stored log lines quote it: the same JSON under
        // another source name must not replay messages that point to the wrong place.
        string key = source + "\n" + json;
        (SoundBank Bank, List<(LogLevel, string)> Lines)? hit = null;
        lock (s_recent)
        {
            foreach (var r in s_recent)
                if (r.Key == key) { hit = (r.Bank, r.Lines); break; }
        }
        // Rendering runs outside the lock, so a slow bank does not hold up callers that want
        // another one. Two threads that miss on the same text each render it and each insert a
        // result.
        if (hit == null)
        {
            var lines = new List<(LogLevel, string)>();
            // Messages are collected here instead of logged, so that the loop below writes them
            // once for a fresh bank and again, unchanged, for each later hit.
            var bank = ParseAndRender(json, source, (level, message) => lines.Add((level, message)));
            hit = (bank, lines);
            lock (s_recent)
            {
                s_recent.Insert(0, (key, bank, lines));
                if (s_recent.Count > RecentCapacity) s_recent.RemoveAt(s_recent.Count - 1);
            }
        }
        foreach (var (level, message) in hit.Value.Lines) log.Write(level, message);
        return hit.Value.Bank;
    }

    private static SoundBank ParseAndRender(string json, string source, Action<LogLevel, string> report)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            report(LogLevel.Error, $"AudioManager: {source} is not valid JSON ({e.Message}); the game runs without sound - check setup!");
            return Empty;
        }
        // The JsonElements below read from the document's memory and are invalid once it is
        // disposed, so everything an item keeps must be copied out as strings, numbers or samples
        // inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                report(LogLevel.Error, $"AudioManager: {source} needs an object with an \"items\" array; the game runs without sound - check setup!");
                return Empty;
            }
            int rate = DefaultSampleRate;
            // An unusable rate only warns and falls back, since the entries do not depend on it:
            // durations are in seconds and pitches in Hz, and both are converted to samples at
            // render time.
            if (root.TryGetProperty("sampleRate", out var sr))
            {
                if (sr.ValueKind == JsonValueKind.Number && sr.TryGetInt32(out var r) && (r == 22050 || r == 44100)) rate = r;
                else report(LogLevel.Warning, $"AudioManager: {source} sampleRate must be 22050 or 44100; using {DefaultSampleRate} - check setup!");
            }

            var list = new List<SoundItem>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in items.EnumerateArray())
            {
                // Counted before the label is made, so log messages number entries from 1. The
                // third entry reads as 3 ("SFX_Thud"), or just 3 when it has no text name.
                index++;
                string label = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? $"{index} (\"{n.GetString()}\")" : index.ToString(CultureInfo.InvariantCulture);
                try
                {
                    var item = ParseItem(entry, rate, report, label);
                    // The first entry with a name wins. An entry that failed to parse never gets
                    // here, so its name stays free for a later one.
                    if (!seen.Add(item.Name))
                    {
                        report(LogLevel.Warning, $"AudioManager: sound bank entry {label} skipped: the name is already used by an earlier entry - check setup!");
                        continue;
                    }
                    list.Add(item);
                }
                catch (BankEntryException e)
                {
                    report(LogLevel.Warning, $"AudioManager: sound bank entry {label} skipped: {e.Message} - check setup!");
                }
            }
            return new SoundBank(rate, list);
        }
    }

    /// <summary>
    /// Signals that one entry cannot be used. The message lands in the middle of a log line, after
    /// "skipped:" and before "- check setup!", so word it as a fragment without a full stop.
    /// </summary>
    private sealed class BankEntryException(string message) : Exception(message);

    private static SoundItem ParseItem(JsonElement e, int rate, Action<LogLevel, string> report, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BankEntryException("an entry must be an object");
        var name = Text(e, "name", null);
        if (string.IsNullOrWhiteSpace(name)) throw new BankEntryException("it has no \"name\"");
        var categoryText = Text(e, "category", SoundItem.CategorySfx)!;
        var category = CanonicalCategory(categoryText);
        if (category == null)
        {
            report(LogLevel.Warning, $"AudioManager: sound bank entry {label} has the unknown category \"{categoryText}\"; treated as \"SFX\" - check setup!");
            category = SoundItem.CategorySfx;
        }
        float volume = Number(e, "volume", 1f, 0f, 1f);

        bool hasSynth = e.TryGetProperty("synth", out var synth);
        bool hasMusic = e.TryGetProperty("music", out var music);
        // Equal flags mean both keys or neither. A key whose value is null still counts as present
        // here, and is then refused by ParseRecipe or ParseScore as not being an object.
        if (hasSynth == hasMusic) throw new BankEntryException("it needs exactly one of \"synth\" or \"music\"");
        // Music loops and effects play once unless the entry says otherwise.
        bool loop = Bool(e, "loop", hasMusic);

        // The seed comes from the name, so renaming an item that uses the noise wave changes its
        // samples.
        float[] samples;
        if (hasSynth) samples = SoundSynth.Render(ParseRecipe(synth), rate, SoundSynth.SeedOf(name));
        else samples = SoundSynth.Render(ParseScore(music), rate, SoundSynth.SeedOf(name));
        return new SoundItem(name, category, volume, loop, new SoundClip(name, rate, SoundSynth.ToPcm16(samples)));
    }

    /// <summary>
    /// Returns the constant itself, so " hud" becomes "HUD" and later code can compare categories
    /// exactly. Null means unknown, which ParseItem replaces with SFX.
    /// </summary>
    private static string? CanonicalCategory(string text)
    {
        foreach (var c in new[] { SoundItem.CategorySfx, SoundItem.CategoryHud, SoundItem.CategoryMusic })
            if (string.Equals(c, text.Trim(), StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    private static SynthRecipe ParseRecipe(JsonElement s)
    {
        if (s.ValueKind != JsonValueKind.Object) throw new BankEntryException("\"synth\" must be an object");
        // NaN marks a missing duration: Number returns its fallback without a range check, and no
        // value read from the file can pass that check as NaN.
        float duration = Number(s, "duration", float.NaN, 0.001f, 10f);
        if (float.IsNaN(duration)) throw new BankEntryException("\"synth\" needs a \"duration\" in seconds");
        var layers = new List<SynthLayer>();
        // Without "layers" the synth object is read a second time as its own layer, so "duration"
        // and "lowpass" serve both. With duration 0.1 and lowpass 3500 the layer fills the sound's
        // 2205 samples at 22050 Hz and is filtered at 3500 Hz, then the finished mix is filtered
        // at 3500 Hz again.
        if (s.TryGetProperty("layers", out var ls))
        {
            if (ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0) throw new BankEntryException("\"layers\" must be a non-empty array");
            foreach (var l in ls.EnumerateArray()) layers.Add(ParseLayer(l, duration));
        }
        else layers.Add(ParseLayer(s, duration));
        return new SynthRecipe(duration, layers, Number(s, "lowpass", 0f, 0f, 20000f));
    }

    private static SynthLayer ParseLayer(JsonElement l, float soundDuration)
    {
        if (l.ValueKind != JsonValueKind.Object) throw new BankEntryException("a layer must be an object");
        // Read first because it is also the fallback for "freqEnd", which gives a steady pitch.
        // The floor of 20 Hz keeps the renderer's end-to-start ratio from dividing by zero.
        float f = Number(l, "freq", 440f, 20f, 8000f);
        float start = Number(l, "start", 0f, 0f, 10f);
        // Only the start is checked. In a 0.2 s sound a layer starting at 0.2 is refused, while
        // one starting at 0.15 and lasting 0.1 is accepted and cut at the end by the renderer.
        if (start >= soundDuration) throw new BankEntryException($"a layer starts at {start} s, after the sound's end");
        return new SynthLayer
        {
            Wave = Wave(l),
            FrequencyHz = f,
            EndFrequencyHz = Number(l, "freqEnd", f, 20f, 8000f),
            Volume = Number(l, "volume", 1f, 0f, 1f),
            StartSeconds = start,
            DurationSeconds = Number(l, "duration", 0f, 0f, 10f),
            Envelope = ParseEnvelope(l),
            Duty = Number(l, "duty", 0.5f, 0.05f, 0.95f),
            LowPassHz = Number(l, "lowpass", 0f, 0f, 20000f),
        };
    }

    /// <summary>
    /// Each missing key takes its own default. Values need not fit the sound: Envelope.Level raises
    /// very short attacks and releases to its minimum and shrinks the stages when they exceed the
    /// length.
    /// </summary>
    private static Envelope ParseEnvelope(JsonElement o) => new(
        Number(o, "attack", Envelope.Default.Attack, 0f, 10f),
        Number(o, "decay", Envelope.Default.Decay, 0f, 10f),
        Number(o, "sustain", Envelope.Default.Sustain, 0f, 1f),
        Number(o, "release", Envelope.Default.Release, 0f, 10f));

    private static MusicScore ParseScore(JsonElement m)
    {
        if (m.ValueKind != JsonValueKind.Object) throw new BankEntryException("\"music\" must be an object");
        float tempo = Number(m, "tempo", 110f, 30f, 300f);
        if (!m.TryGetProperty("parts", out var ps) || ps.ValueKind != JsonValueKind.Array || ps.GetArrayLength() == 0)
            throw new BankEntryException("\"music\" needs a non-empty \"parts\" array");
        var parts = new List<ScorePart>();
        float longest = 0f;
        foreach (var p in ps.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object) throw new BankEntryException("a part must be an object");
            var notesText = Text(p, "notes", null);
            if (string.IsNullOrWhiteSpace(notesText)) throw new BankEntryException("a part needs \"notes\"");
            var notes = ParseNotes(notesText);
            float beats = 0f;
            foreach (var n in notes) beats += n.Beats;
            longest = Math.Max(longest, beats);
            parts.Add(new ScorePart(Wave(p), Number(p, "volume", 0.5f, 0f, 1f), ParseEnvelope(p), Number(p, "duty", 0.5f, 0.05f, 0.95f), notes));
        }
        // Defaults to the longest part. A smaller "beats" cuts notes off and a larger one ends in
        // silence; shorter parts are not repeated to fill the loop. The fallback skips the
        // 0.25..1024 range.
        float loopBeats = Number(m, "beats", longest, 0.25f, 1024f);
        var score = new MusicScore(tempo, loopBeats, parts, Number(m, "lowpass", 0f, 0f, 20000f));
        // Checked before anything is rendered, as length depends on beats and tempo together: 16
        // beats at 112 last about 8.6 s, and 220 beats at 110 are exactly 120 s and still pass.
        if (score.DurationSeconds > 120f) throw new BankEntryException($"the music lasts {score.DurationSeconds:0.#} s; at most 120 s");
        return score;
    }

    /// <summary>
    /// Semitones above C, because octave numbers change at C and not at A.
    /// </summary>
    private static readonly int[] s_semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    internal static List<ScoreNote> ParseNotes(string text)
    {
        var notes = new List<ScoreNote>();
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            if (parts.Length > 2) throw new BankEntryException($"note \"{token}\" is not pitch:beats");
            float beats = 1f;
            // Written as !(beats > 0f) so that NaN, which TryParse accepts as text, is refused
            // along with zero and negatives. "C5" lasts one beat, but "C5:" fails on its empty
            // count.
            if (parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f) || beats > 64f))
                throw new BankEntryException($"note \"{token}\" has no usable beat count");
            notes.Add(new ScoreNote(PitchOf(parts[0], token), beats));
        }
        if (notes.Count == 0) throw new BankEntryException("a part has no notes");
        return notes;
    }

    private static float PitchOf(string pitch, string token)
    {
        // A frequency of 0 makes the renderer skip the note while still advancing the beat count,
        // so the rest keeps its length.
        if (pitch is "R" or "r" or "-") return 0f;
        if (pitch.Length < 2) throw new BankEntryException($"note \"{token}\" has no octave");
        char letter = char.ToUpperInvariant(pitch[0]);
        if (letter < 'A' || letter > 'G') throw new BankEntryException($"note \"{token}\" is not a note name");
        int semitone = s_semitones[letter - 'A'];
        int i = 1;
        // Position 0 has already been taken as the letter, so a "b" here can only be a flat: "Bb3"
        // is B lowered by one. The result may leave 0..11, which carries into the next octave:
        // "Cb4" gives the same pitch as "B3".
        if (pitch[i] == '#') { semitone++; i++; }
        else if (pitch[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(pitch.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave < 0 || octave > 8)
            throw new BankEntryException($"note \"{token}\" has no octave 0..8");
        // Puts A4 at 12 * 5 + 9 = 69, the 440 Hz reference of the next line; each 12 steps double
        // the frequency. "C5" gives 72, about 523 Hz. The limit below lets C8 (about 4186 Hz)
        // through and refuses C#8.
        int midi = 12 * (octave + 1) + semitone;
        float hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        if (hz > 4200f) throw new BankEntryException($"note \"{token}\" is too high for gentle music");
        return hz;
    }

    private static Waveform Wave(JsonElement o)
    {
        var w = Text(o, "wave", "sine")!;
        // Enum.TryParse also reads numbers, so the digit test turns away "2", which would
        // otherwise mean Triangle. Blank text fails TryParse first, so indexing the trimmed text
        // is never reached with nothing in it.
        if (Enum.TryParse<Waveform>(w.Trim(), ignoreCase: true, out var wave) && Enum.IsDefined(wave) && !char.IsDigit(w.Trim()[0])) return wave;
        throw new BankEntryException($"unknown wave \"{w}\" (sine, square, triangle, saw or noise)");
    }

    /// <summary>
    /// Null in the file counts as a missing key, while a wrong kind throws. As in Bool and Number,
    /// the element must be an object, which callers check beforehand.
    /// </summary>
    private static string? Text(JsonElement o, string key, string? fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new BankEntryException($"\"{key}\" must be a text");
        return v.GetString();
    }

    private static bool Bool(JsonElement o, string key, bool fallback)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BankEntryException($"\"{key}\" must be true or false"),
        };
    }

    /// <summary>
    /// The fallback is returned without a range check, which ParseRecipe and ParseScore rely on.
    /// </summary>
    private static float Number(JsonElement o, string key, float fallback, float min, float max)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new BankEntryException($"\"{key}\" must be a number");
        // Narrowed to float before the comparison so that a limit written in the file passes: 0.05
        // as a double lies just below 0.05f and would be refused as a duty. Values too large for a
        // float become infinity and fail the range.
        float f = (float)v.GetDouble();
        if (!(f >= min && f <= max)) throw new BankEntryException($"\"{key}\" is {f.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }
}
