/*
 * Checks the audio manager from both ends: the handle a caller holds and the voice the backend is
 * told to run. Each test makes its own AudioFixture, starts sounds by item name, steps whole
 * frames and compares the two. Timing tests get their frame counts from FramesFor, usually
 * checking one frame before the expected moment and again on it. A sound that waits for a delay or
 * for another sound has a handle but no recorded voice yet.
 */
namespace FlockDash.Engine.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>The first frame (counting from 1) by whose end this many seconds of 1/60 s frames have passed.</summary>
    private static int FramesFor(double seconds)
    {
        // Adds frame by frame instead of dividing, so the count follows the rounding of a running
        // sum. For 0.1 s that is six frames, or seven if the sum of six falls a hair short; zero
        // seconds gives 0.
        int n = 0;
        double t = 0;
        while (t < seconds) { t += TestSupport.TestEngine.Frame; n++; }
        return n;
    }

    [Fact]
    public void Play_StartsAtOnce_AtTheItemsVolumeTimesTheAskedVolume_AndEndsAfterItsLength()
    {
        using var f = new AudioFixture();
        // Two frames pass first, so a start frame of 2 shows that the sound began at the call and
        // not at frame 0.
        f.Step(2);

        var handle = f.Audio.Play("SFX_Step", 0.5f);

        var voice = Assert.Single(f.Recorder.Voices);
        Assert.Equal("SFX_Step", voice.Item);
        Assert.Equal("SFX", voice.Category);
        Assert.Equal(2, voice.StartFrame);
        // The item's 0.5 times the asked 0.5.
        Assert.Equal(0.25f, voice.StartVolume);
        Assert.True(handle.IsPlaying);
        Assert.Equal("SFX_Step", handle.ItemName);

        f.Step(FramesFor(0.1) - 1);
        Assert.True(voice.IsPlaying);
        f.Step();
        Assert.False(voice.IsPlaying);
        Assert.Equal(2 + FramesFor(0.1), voice.StopFrame);
        Assert.False(handle.IsPlaying);
    }

    [Fact]
    public void ALoopingItem_PlaysUntilStopped()
    {
        using var f = new AudioFixture();
        var run = f.Audio.Play("SFX_Loop");

        // 120 frames are 2 s, ten times the 0.2 s clip, so only looping can keep it going.
        f.Step(120);
        Assert.True(f.Recorder.IsPlaying("SFX_Loop"));
        Assert.True(f.Recorder.Last("SFX_Loop")!.Loop);

        run.Stop();
        Assert.False(f.Recorder.IsPlaying("SFX_Loop"));
        Assert.False(run.IsPlaying);
    }

    [Fact]
    public void Delay_StartsTheSoundWhenItHasPassed()
    {
        using var f = new AudioFixture();
        var handle = f.Audio.Play("SFX_Step", 1f, delaySeconds: 0.25f);

        Assert.Empty(f.Recorder.Voices);
        // The handle counts as playing from the call on, although the backend has not been asked
        // for anything.
        Assert.True(handle.IsPlaying);
        Assert.True(handle.IsWaiting);

        f.Step(FramesFor(0.25) - 1);
        Assert.Empty(f.Recorder.Voices);
        f.Step();
        Assert.Equal(FramesFor(0.25), Assert.Single(f.Recorder.Voices).StartFrame);
        Assert.False(handle.IsWaiting);
    }

    [Fact]
    public void PlayAfter_StartsTheSecondItemOnTheFrameTheFirstEnds()
    {
        using var f = new AudioFixture();
        var start = f.Audio.Play("SFX_Long");
        var loop = f.Audio.PlayAfter("SFX_Loop", start, 0.5f);

        Assert.True(loop.IsPlaying, "a queued sound counts as held and playing");
        Assert.True(loop.IsWaiting);
        // Setting the volume on a waiting handle replaces the 0.5 given to PlayAfter, so the loop
        // later starts at 0.8 * 0.7 = 0.56.
        loop.Volume = 0.7f; // the van sets its chase loop's volume while the start sound still plays

        f.Step(FramesFor(0.5) + 2);

        var first = f.Recorder.Last("SFX_Long")!;
        var second = f.Recorder.Last("SFX_Loop")!;
        // Both events must fall on the same frame, or there would be a gap or an overlap between
        // the start sound and its loop.
        Assert.Equal(first.StopFrame, second.StartFrame);
        Assert.Equal(0.8f * 0.7f, second.StartVolume, 5);
        Assert.True(second.IsPlaying);
    }

    [Fact]
    public void PlayAfter_FollowsAStoppedSoundAtOnce_AndAnEndedOneLikePlay()
    {
        using var f = new AudioFixture();
        var first = f.Audio.Play("SFX_Long");
        var next = f.Audio.PlayAfter("SFX_Step", first);
        f.Step(3);

        // The half-second sound is cut off after three frames; the queued one then starts in the
        // next update, on frame 4, instead of waiting for the natural end.
        first.Stop();
        f.Step();
        Assert.Equal(4, f.Recorder.Last("SFX_Step")!.StartFrame);

        var late = f.Audio.PlayAfter("HUD_Beep", first); // first has long ended
        Assert.False(late.IsWaiting);
        Assert.True(f.Recorder.IsPlaying("HUD_Beep"));
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void StopWithFade_LowersTheVolumeToZeroOverTheFade_ThenStopsTheVoice()
    {
        using var f = new AudioFixture();
        var loop = f.Audio.Play("SFX_Loop");
        f.Step(5);

        loop.Stop(0.2f);
        f.Step(FramesFor(0.2) - 1);
        var voice = f.Recorder.Last("SFX_Loop")!;
        Assert.True(voice.IsPlaying);
        // A fading sound still counts as playing; its handle goes dead only when the voice stops.
        Assert.True(loop.IsPlaying);
        f.Step();

        Assert.False(voice.IsPlaying);
        Assert.False(loop.IsPlaying);
        var volumes = voice.VolumeChanges.Select(c => c.Volume).ToList();
        // About one change per frame is required, so the fade cannot be done in a few large jumps.
        Assert.True(volumes.Count >= FramesFor(0.2) - 1);
        for (int i = 1; i < volumes.Count; i++) Assert.True(volumes[i] < volumes[i - 1], "the fade only goes down");
        Assert.Equal(0f, volumes[^1]);
        // Zero is sent on the very frame the voice stops, so the sound is already silent when it
        // is cut.
        Assert.Equal(voice.StopFrame, voice.VolumeChanges[^1].Frame);
    }

    [Fact]
    public void PauseCategory_HoldsOnlyThatCategory_AndResumeCarriesOnWhereItWas()
    {
        using var f = new AudioFixture();
        var sfx = f.Audio.Play("SFX_Long");
        var hud = f.Audio.Play("HUD_Beep");
        var music = f.Audio.PlayMusic("Music_A");
        f.Step(6); // 0.1 s of the half-second sound

        f.Audio.PauseCategory("SFX");
        // Game time is frozen too, as in a pause menu. The 60 frames still count as a second for
        // sounds outside the paused category, which is why the 0.1 s beep runs out.
        f.Engine.Context.Time.TimeScale = 0f;
        f.Step(60);

        var sfxVoice = f.Recorder.Last("SFX_Long")!;
        Assert.True(sfxVoice.IsPaused);
        Assert.True(sfxVoice.IsPlaying);
        Assert.True(sfx.IsPaused);
        Assert.False(f.Recorder.Last("HUD_Beep")!.IsPaused);
        Assert.False(f.Recorder.IsPlaying("HUD_Beep")); // ended in its own time
        Assert.True(music.IsPlaying);
        Assert.True(f.Audio.IsCategoryPaused("SFX"));

        // Pausing holds the sounds that exist at that moment; it does not block new ones in the
        // category.
        var duringPause = f.Audio.Play("SFX_Step"); // a sound asked for during the pause still plays
        Assert.False(f.Recorder.Last("SFX_Step")!.IsPaused);

        f.Audio.ResumeCategory("SFX");
        Assert.False(sfxVoice.IsPaused);
        Assert.Equal(1, sfxVoice.ResumeCount);
        // 0.1 of the 0.5 s was played before the pause, so 0.4 s are left. The two frames stepped
        // afterwards leave one spare for rounding.
        f.Step(FramesFor(0.4) - 1);
        Assert.True(sfxVoice.IsPlaying, "the paused second did not count");
        f.Step(2);
        Assert.False(sfxVoice.IsPlaying);
        Assert.False(duringPause.IsPaused);
    }

    [Fact]
    public void PauseAndResumeWithFade_RampTheVolume()
    {
        using var f = new AudioFixture();
        f.Audio.Play("SFX_Loop");
        f.Step(2);
        var voice = f.Recorder.Last("SFX_Loop")!;

        f.Audio.PauseCategory("SFX", fadeSeconds: 0.25f);
        f.Step(FramesFor(0.25) - 1);
        Assert.False(voice.IsPaused);
        // One frame before the end of the fade little is left of the 0.8, but it must not be zero
        // or paused yet.
        Assert.InRange(voice.Volume, 0.001f, 0.2f);
        f.Step();
        Assert.True(voice.IsPaused);
        Assert.Equal(0f, voice.Volume);

        f.Audio.ResumeCategory("SFX", fadeSeconds: 0.5f);
        // Halfway through the half-second fade back to 0.8 the volume is near 0.4; the range
        // leaves room for a frame either way.
        f.Step(FramesFor(0.25));
        Assert.False(voice.IsPaused);
        Assert.InRange(voice.Volume, 0.3f, 0.5f);
        f.Step(FramesFor(0.25) + 1);
        Assert.Equal(0.8f, voice.Volume, 5);
    }

    [Fact]
    public void AWaitingSoundOfAPausedCategory_WaitsLonger()
    {
        using var f = new AudioFixture();
        f.Audio.Play("SFX_Step", 1f, delaySeconds: 0.1f);
        f.Audio.PauseCategory("SFX");
        // Half a second passes, five times the delay, yet nothing starts. No frame ran before the
        // pause, so the whole 0.1 s is still due after the resume.
        f.Step(30);
        Assert.Empty(f.Recorder.Voices);

        f.Audio.ResumeCategory("SFX");
        f.Step(FramesFor(0.1));
        Assert.Single(f.Recorder.Voices);
    }

    [Fact]
    public void Sound_RunsOnRealTime_SoATimeScaleOfZeroDoesNotHoldIt()
    {
        using var f = new AudioFixture();
        f.Engine.Context.Time.TimeScale = 0f;
        f.Audio.Play("SFX_Step", 1f, delaySeconds: 0.1f);

        // The first 0.1 s is the delay and the second the length of the sound, so it must have
        // both started and ended.
        f.Step(FramesFor(0.1) + FramesFor(0.1));

        var voice = Assert.Single(f.Recorder.Voices);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void StopAll_StopsEverySound_MusicAndWaitingOnesIncluded()
    {
        using var f = new AudioFixture();
        f.Audio.PlayMusic("Music_A");
        f.Audio.Play("SFX_Loop");
        var waiting = f.Audio.Play("SFX_Step", 1f, delaySeconds: 0.5f);
        f.Step();

        f.Audio.StopAll();
        // The second stepped here goes past the 0.5 s delay. Two voices in total, music and loop,
        // show that the waiting sound was dropped and not merely put off.
        f.Step(60);

        Assert.All(f.Recorder.Voices, v => Assert.False(v.IsPlaying));
        Assert.Equal(2, f.Recorder.Voices.Count);
        Assert.False(waiting.IsPlaying);
        Assert.False(f.Audio.CurrentMusic.IsPlaying);
        Assert.Equal(0, f.Audio.ActiveCount);
    }

    [Fact]
    public void PlayMusic_KeepsTheSameMusicGoing_AndReplacesAnother()
    {
        using var f = new AudioFixture();
        var a = f.Audio.PlayMusic("Music_A", 0.5f);
        f.Step(10);

        // Asking for the music already playing returns the equal handle and starts no second
        // voice, so callers may repeat the request freely.
        Assert.Equal(a, f.Audio.PlayMusic("Music_A"));
        Assert.Equal(1, f.Recorder.CountStarted("Music_A"));

        var b = f.Audio.PlayMusic("Music_B");
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.False(f.Recorder.IsPlaying("Music_A"));
        Assert.True(f.Recorder.Last("Music_B")!.Loop);
    }

    [Fact]
    public void AnUnknownItem_IsLoggedOnce_AndGivesNoSound()
    {
        using var f = new AudioFixture();

        var first = f.Audio.Play("SFX_NotInTheBank");
        var second = f.Audio.Play("SFX_NotInTheBank", 1f, 0.2f);
        // The sound to follow is a valid one, so the unknown name alone makes this fail. All three
        // ways of asking share one log line.
        var queued = f.Audio.PlayAfter("SFX_NotInTheBank", f.Audio.Play("SFX_Long"));
        f.Step(30);

        Assert.False(first.IsValid);
        Assert.False(second.IsPlaying);
        Assert.False(queued.IsValid);
        Assert.Single(f.Engine.Log.Tail, e => e.Message.Contains("\"SFX_NotInTheBank\""));
        Assert.DoesNotContain("SFX_NotInTheBank", f.Recorder.StartedItems());
    }

    [Fact]
    public void AnEmptyName_PlaysNothing_AndLogsNothing()
    {
        using var f = new AudioFixture();
        // Counted after the setup, so only warnings caused by the call itself matter.
        int warnings = f.Engine.Log.WarningCount;

        var h = f.Audio.Play("");

        Assert.False(h.IsValid);
        Assert.Equal(warnings, f.Engine.Log.WarningCount);
    }

    [Fact]
    public void AHandleOfAnEndedSound_NeverReachesTheSoundThatReusesItsPlace()
    {
        using var f = new AudioFixture();
        var old = f.Audio.Play("SFX_Step");
        f.Step(FramesFor(0.1) + 1);
        var fresh = f.Audio.Play("HUD_Beep");

        // The old handle must do nothing here: the beep keeps playing at its own 0.6, and reading
        // the old handle's volume gives 0.
        old.Stop();
        old.Volume = 0.1f;

        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.6f, f.Recorder.Last("HUD_Beep")!.Volume);
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Volume);
    }

    [Fact]
    public void SettingAHandlesVolume_ReachesTheBackendAtOnce()
    {
        using var f = new AudioFixture();
        var loop = f.Audio.Play("SFX_Loop", 1f);

        loop.Volume = 0.25f;
        f.Audio.MasterVolume = 0.5f;

        var voice = f.Recorder.Last("SFX_Loop")!;
        // No frame is stepped. The handle's change sends 0.8 * 0.25 = 0.2 and the master volume
        // then halves it to 0.1; the volume the voice started with is not among the changes.
        Assert.Equal(new[] { 0.8f * 0.25f, 0.8f * 0.25f * 0.5f }, voice.VolumeChanges.Select(c => c.Volume));
        // The handle reports the value set on it, without the item's or the master volume mixed
        // in.
        Assert.Equal(0.25f, loop.Volume);
    }

    [Fact]
    public void ANewBackend_GetsEveryClipOfTheBank()
    {
        using var f = new AudioFixture();

        // Compares the sequences, so the clips must be loaded in bank order and once each.
        Assert.Equal(f.Audio.Bank.Items.Select(i => i.Name), f.Recorder.Loaded);
    }

    [Fact]
    public void ABackendThatThrows_IsLoggedAndTheGameGoesOn()
    {
        using var f = new AudioFixture();
        f.Audio.SetBackend(new ThrowingBackend());

        var h = f.Audio.Play("SFX_Step");
        // A second failing start must not add a second error line, and neither exception may reach
        // the caller.
        f.Audio.Play("SFX_Step");
        f.Step(5);

        Assert.False(h.IsPlaying);
        Assert.Single(f.Engine.Log.Tail, e => e.Level == LogLevel.Error && e.Message.Contains("failed to start a sound"));
    }

    /// <summary>
    /// Fails in Start alone, so loading the bank into it still works and the error comes when a
    /// sound is played.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public void Load(SoundItem item) { }
        public void Start(int voiceId, SoundItem item, float volume, bool loop) => throw new InvalidOperationException("device lost");
        public void Stop(int voiceId) { }
        public void Pause(int voiceId) { }
        public void Resume(int voiceId) { }
        public void SetVolume(int voiceId, float volume) { }
        public void Dispose() { }
    }
}
