/*
 * Renders short recipes and scores to samples and measures the result: length, pitch, loudness,
 * brightness and repeatability. Most tests build a recipe with Tone, pass it to SoundSynth.Render
 * with a sample rate and a seed, and examine the returned floats. The tests that begin from JSON
 * go through SoundBank.Parse instead, which takes the log of a TestEngine, and they look at the
 * finished clip.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Start and end frequency are the same, so the pitch holds still and a test varies just the
    /// setting it names. The same layer is repeated to make a louder mix.
    /// </summary>
    private static SynthRecipe Tone(float seconds, Waveform wave = Waveform.Sine, float hz = 440f, float lowPass = 0f, float volume = 1f, int layers = 1)
        => new(seconds, Enumerable.Repeat(new SynthLayer { Wave = wave, FrequencyHz = hz, EndFrequencyHz = hz, Volume = volume }, layers).ToList(), lowPass);

    /// <summary>
    /// Samples are seconds times rate, cut to a whole number: 0.0123 s at 22050 is 271.2, which
    /// gives 271.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 22050, 2205)]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(0.0123f, 22050, 271)]
    [InlineData(2f, 22050, 44100)]
    public void AnEffect_RendersExactlyItsDuration(float seconds, int rate, int samples)
    {
        Assert.Equal(samples, SoundSynth.Render(Tone(seconds), rate, 1).Length);
    }

    [Fact]
    public void AnItemsClip_HasTheLengthItsRecipeAsksFor_InBytesAndSeconds()
    {
        using var engine = new TestEngine();

        var bank = SoundBank.Parse("""{ "sampleRate": 44100, "items": [ { "name": "SFX_A", "synth": { "duration": 0.3, "wave": "square" } } ] }""", engine.Log);

        var clip = bank.Items[0].Clip;
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(13230, clip.SampleCount);
        // Two bytes a sample, so the clip is 16-bit with a single channel.
        Assert.Equal(2 * 13230, clip.Pcm16.Length);
        Assert.Equal(0.3f, clip.DurationSeconds, 5);
    }

    [Theory]
    [InlineData(120f, 8f, 88200)] // 8 beats at 120 a minute: 4 s
    [InlineData(90f, 6f, 88200)]  // 6 beats at 90 a minute: 4 s
    [InlineData(100f, 3f, 39690)] // 1.8 s
    public void Music_LastsItsBeatsAtItsTempo(float tempo, float beats, int samples)
    {
        // The notes add up to 3 beats (0 Hz is a rest), fewer than the first two rows ask for, so
        // the length has to come from the score's beats and not from its notes.
        var part = new ScorePart(Waveform.Triangle, 0.5f, Envelope.Default, 0.5f, new[] { new ScoreNote(262f, 1f), new ScoreNote(0f, 1f), new ScoreNote(330f, 1f) });
        var score = new MusicScore(tempo, beats, new[] { part }, 3000f);

        Assert.Equal(samples, SoundSynth.Render(score, 22050, 1).Length);
    }

    [Fact]
    public void AScoreWithoutBeats_LoopsOverItsLongestPart()
    {
        using var engine = new TestEngine();

        // No "beats" is given here. A note without a number lasts one beat, so the parts hold 2
        // and 2 + 2 + 1.5 = 5.5 beats, and the longer one decides.
        var bank = SoundBank.Parse("""
            { "items": [ { "name": "Music_A", "music": { "tempo": 120,
              "parts": [ { "notes": "C4 E4" }, { "notes": "C3:2 G2:2 C3:1.5" } ] } } ] }
            """, engine.Log);

        Assert.Equal(2.75f, bank.Items[0].Clip.DurationSeconds, 4); // 5.5 beats at 120
        Assert.True(bank.Items[0].Loop, "music loops unless told otherwise");
    }

    /// <summary>
    /// Pitches are equal-tempered from A4 = 440 Hz: C#5 lies 4 semitones up, 440 * 2^(4/12) =
    /// 554.365. The number after the colon is the length in beats, 1 when left out.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f, 1f)]
    [InlineData("C#5:0.5", 554.365f, 0.5f)]
    [InlineData("Bb3:2", 233.082f, 2f)]
    [InlineData("C4:1.5", 261.626f, 1.5f)]
    [InlineData("R:3", 0f, 3f)]
    public void Notes_ParseToPitchAndBeats(string token, float hz, float beats)
    {
        var note = Assert.Single(SoundBank.ParseNotes(token));
        Assert.Equal(hz, note.FrequencyHz, 0.01f);
        Assert.Equal(beats, note.Beats);
    }

    [Fact]
    public void Rendering_IsTheSameEveryTime_AndNoiseDependsOnTheItemsName()
    {
        var recipe = Tone(0.2f, Waveform.Noise, lowPass: 2000f);

        // The name gives the seed, so a and b must agree sample for sample while c draws other
        // noise.
        var a = SoundSynth.Render(recipe, 22050, SoundSynth.SeedOf("SFX_Whoosh"));
        var b = SoundSynth.Render(recipe, 22050, SoundSynth.SeedOf("SFX_Whoosh"));
        var c = SoundSynth.Render(recipe, 22050, SoundSynth.SeedOf("SFX_Other"));

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void ALoudMix_IsScaledBelowTheCeiling()
    {
        // Four square layers at full volume would add up to far more than 1 if the mix were not
        // scaled down.
        var samples = SoundSynth.Render(Tone(0.2f, Waveform.Square, 200f, volume: 1f, layers: 4), 22050, 1);

        float peak = samples.Max(Math.Abs);
        Assert.True(peak <= SoundSynth.PeakCeiling + 1e-6f, $"peak {peak}");
        Assert.True(peak > 0.5f, "scaled, not silenced");
    }

    [Fact]
    public void EverySound_StartsAndEndsInSilence_SoNoneClicks()
    {
        // A square wave has no quiet start of its own, so only a fade can bring the first and last
        // samples this low. The peak check below rules out a clip that is silent throughout.
        var samples = SoundSynth.Render(Tone(0.1f, Waveform.Square, 300f), 22050, 1);

        Assert.InRange(Math.Abs(samples[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.02f);
        Assert.True(samples.Max(Math.Abs) > 0.3f);
    }

    [Fact]
    public void TheLowPass_TakesTheEdgeOffABrightWave()
    {
        // the sample-to-sample change measures how much high-frequency content is left
        static float Roughness(float[] s)
        {
            float sum = 0f;
            for (int i = 1; i < s.Length; i++) sum += Math.Abs(s[i] - s[i - 1]);
            return sum / s.Length;
        }

        // Only the cutoff differs. The overtones of an 880 Hz saw start at 1760 Hz, above the
        // lower cutoff, so that render loses most of its sharp steps.
        float bright = Roughness(SoundSynth.Render(Tone(0.2f, Waveform.Saw, 880f, lowPass: 9000f), 22050, 1));
        float soft = Roughness(SoundSynth.Render(Tone(0.2f, Waveform.Saw, 880f, lowPass: 1000f), 22050, 1));

        Assert.True(soft < bright * 0.6f, $"soft {soft} vs bright {bright}");
    }

    [Fact]
    public void APitchSweep_EndsAtItsEndPitch()
    {
        // count zero crossings in the first and last 50 ms of a sweep from 200 Hz to 800 Hz
        var layer = new SynthLayer { FrequencyHz = 200f, EndFrequencyHz = 800f, Envelope = new Envelope(0.001f, 0f, 1f, 0.001f) };
        var s = SoundSynth.Render(new SynthRecipe(1f, new[] { layer }, 9000f), 22050, 1);
        // Zero counts as positive here, so a wave that only touches zero from above adds no
        // crossing.
        static int Crossings(ReadOnlySpan<float> x) { int n = 0; for (int i = 1; i < x.Length; i++) if ((x[i - 1] < 0) != (x[i] < 0)) n++; return n; }

        int window = 22050 / 20;
        // Two crossings make a cycle and the window is a twentieth of a second, so 20 crossings
        // mean 20 / 2 * 20 = 200 Hz. One crossing more or less shifts the result by 10 Hz, hence
        // the wide ranges. The 100 samples left out at either end keep the fades out of the count.
        float startHz = Crossings(s.AsSpan(100, window)) / 2f * 20f;
        float endHz = Crossings(s.AsSpan(s.Length - window - 100, window)) / 2f * 20f;

        Assert.InRange(startHz, 180f, 240f);
        Assert.InRange(endHz, 700f, 820f);
    }
}
