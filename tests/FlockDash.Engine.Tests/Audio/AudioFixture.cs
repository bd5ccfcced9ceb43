/*
 * Gives the audio tests an engine, its audio manager and a recorder of what reaches the backend.
 * Tests ask the manager for sounds, advance time with Step and then compare the handles they got
 * with the recorded voices. Disposing the fixture disposes the engine.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Audio;

/// <summary>A test engine whose audio manager plays a small known bank into a recording backend.</summary>
internal sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// Expected volumes and frame counts in the tests are worked out from these numbers, so
    /// changing an entry means changing those tests too.
    /// </summary>
    public const string Bank = """
        { "sampleRate": 22050, "items": [
          { "name": "SFX_Step",   "category": "SFX", "volume": 0.5, "synth": { "duration": 0.1, "wave": "sine", "freq": 300 } },
          { "name": "SFX_Long",   "category": "SFX", "volume": 1.0, "synth": { "duration": 0.5, "wave": "triangle", "freq": 220 } },
          { "name": "SFX_Loop",   "category": "SFX", "volume": 0.8, "loop": true, "synth": { "duration": 0.2, "wave": "sine", "freq": 180 } },
          { "name": "HUD_Beep",   "category": "HUD", "volume": 0.6, "synth": { "duration": 0.1, "wave": "sine", "freq": 660 } },
          { "name": "Music_A",    "category": "Music", "volume": 0.4, "music": { "tempo": 120, "parts": [ { "notes": "C4 E4 G4 E4" } ] } },
          { "name": "Music_B",    "category": "Music", "volume": 0.4, "music": { "tempo": 120, "parts": [ { "notes": "A3 C4 E4 C4" } ] } }
        ] }
        """;

    public AudioFixture()
    {
        // The engine comes first, because the manager is fetched from AudioManager.Current and the
        // recorder needs the engine's Time.
        Engine = new TestEngine();
        Audio = AudioManager.Current;
        Audio.LoadBank(Bank, "test bank");
        Recorder = new RecordingAudioBackend(Engine.Context.Time);
        Audio.SetBackend(Recorder);
    }

    public TestEngine Engine { get; }
    public AudioManager Audio { get; }
    public RecordingAudioBackend Recorder { get; }

    public void Step(int frames = 1) => Engine.Step(frames);

    public void Dispose() => Engine.Dispose();
}
