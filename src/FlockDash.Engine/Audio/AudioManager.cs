namespace FlockDash.Engine;

/// <summary>
/// The audio manager: plays the sound bank's items by name through an <see cref="IAudioBackend"/>.
/// Created on first use (<see cref="Current"/>); it loads and renders content/audio/bank.json then.
/// The host gives it its device backend with <see cref="SetBackend"/>; tests give it a
/// <see cref="RecordingAudioBackend"/>. Until then sounds go to a <see cref="NullAudioBackend"/>.
///
/// Time: sound runs on real time, like a speaker does. Delays, fades and the end of a sound are
/// counted in real seconds after the frame's updates, so a time scale of 0 does not stop music;
/// the game pauses its sound with <see cref="PauseCategory"/>. A sound asked for during a frame
/// starts at once; its delay and length count from the next frame on.
/// </summary>
public sealed partial class AudioManager : EngineService
{
    private enum VoiceState { Free, Waiting, Playing }

    private sealed class Voice
    {
        public int Slot;
        public int Generation;
        public VoiceState State;
        public SoundItem Item = null!;
        public int BackendId;
        public float Volume;
        public double DelayRemaining;
        public int AfterSlot = -1, AfterGeneration;
        public double PlayedSeconds;
        public int ArmedFrame;
        public bool CategoryPaused, BackendPaused, PauseWhenSilent;
        public Fade PauseFade = Fade.Still(1f);
        public bool Stopping;
        public Fade StopFade = Fade.Still(1f);
        public float SentVolume = -1f;
    }

    private readonly List<Voice> _slots = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly List<Voice> _live = new();
    private readonly HashSet<string> _pausedCategories = new(StringComparer.Ordinal);
    private IAudioBackend _backend = new NullAudioBackend();
    private SoundBank _bank = SoundBank.Empty;
    private AudioHandle _music;
    private int _nextBackendId = 1;
    private float _masterVolume = 1f;

    /// <summary>The current context's audio manager, created and loaded on first use.</summary>
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public static AudioManager Current => EngineContext.Current.GetService<AudioManager>();

    public SoundBank Bank => _bank;
    public IAudioBackend Backend => _backend;

    /// <summary>Scales every sound; 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); RefreshVolumes(); }
    }

    /// <summary>The music started last with <see cref="PlayMusic"/>.</summary>
    public AudioHandle CurrentMusic => _music;

    /// <summary>Voices playing or waiting.</summary>
    public int ActiveCount => _live.Count;

    protected internal override void OnAttached() => UseBank(SoundBank.Load(Context.Resources, Context.Log));

    /// <summary>
    /// Sends sound to this backend from now on: every playing sound is stopped, the bank's clips
    /// are loaded into the new backend, and the manager owns it (disposes it with the context).
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        StopAll();
        if (!ReferenceEquals(backend, _backend))
        {
            SafeBackend("dispose", _backend, static (b, _) => b.Dispose());
            _backend = backend;
        }
        LoadClipsIntoBackend();
    }

    /// <summary>Replaces the bank with one read from this JSON text (logged like the file's).</summary>
    public void LoadBank(string json, string source = "sound bank") => UseBank(SoundBank.Parse(json, Context.Log, source));

    private void UseBank(SoundBank bank)
    {
        StopAll();
        _bank = bank;
        LoadClipsIntoBackend();
    }

    private void LoadClipsIntoBackend()
    {
        foreach (var item in _bank.Items) SafeBackend("load a clip", item, static (b, i) => b.Load(i));
    }

    public bool HasItem(string name) => _bank.Contains(name);

    // ---- playing ----------------------------------------------------------------------

    /// <summary>
    /// Plays an item at a volume (0..1, times the item's own) after a delay in real seconds.
    /// An unknown name is logged once and gives <see cref="AudioHandle.None"/>; an empty name gives
    /// None silently. A new sound plays even while its category is paused (the pause menu's own
    /// button sounds rely on that).
    /// </summary>
    public AudioHandle Play(string name, float volume = 1f, float delaySeconds = 0f)
    {
        if (!TryFind(name, out var item)) return AudioHandle.None;
        var v = Allocate(item, volume);
        v.DelayRemaining = Math.Max(0f, float.IsFinite(delaySeconds) ? delaySeconds : 0f);
        if (v.DelayRemaining <= 0.0) StartVoice(v);
        return HandleOf(v);
    }

    /// <summary>
    /// Plays an item when the sound of <paramref name="after"/> has ended (or was stopped), then
    /// after an optional delay. With a handle that is no longer playing it acts like <see cref="Play"/>.
    /// The handle it gives back reports playing (waiting) from now on, so it can be held and its volume set.
    /// </summary>
    public AudioHandle PlayAfter(string name, AudioHandle after, float volume = 1f, float delaySeconds = 0f)
    {
        if (!HandleIsPlaying(after)) return Play(name, volume, delaySeconds);
        if (!TryFind(name, out var item)) return AudioHandle.None;
        var v = Allocate(item, volume);
        v.DelayRemaining = Math.Max(0f, float.IsFinite(delaySeconds) ? delaySeconds : 0f);
        v.AfterSlot = after.Slot;
        v.AfterGeneration = after.Generation;
        return HandleOf(v);
    }

    /// <summary>
    /// Plays a music item, replacing the music that plays. Asking for the music that already plays
    /// keeps it going from where it is.
    /// </summary>
    public AudioHandle PlayMusic(string name, float volume = 1f)
    {
        if (_music.IsPlaying && _music.ItemName == name) return _music;
        if (!TryFind(name, out _)) return AudioHandle.None;
        _music.Stop();
        _music = Play(name, volume);
        return _music;
    }

    /// <summary>Stops the music started with <see cref="PlayMusic"/>, optionally fading out.</summary>
    public void StopMusic(float fadeSeconds = 0f)
    {
        _music.Stop(fadeSeconds);
        _music = AudioHandle.None;
    }

    /// <summary>Stops every sound, music included, and drops every waiting one.</summary>
    public void StopAll(float fadeSeconds = 0f)
    {
        for (int i = _live.Count - 1; i >= 0; i--)
            if (i < _live.Count) StopVoice(_live[i], fadeSeconds);
        Compact();
    }

    /// <summary>
    /// Pauses every sound of the category that plays or waits now, at once or after fading out
    /// over real seconds. Sounds started later are not held.
    /// </summary>
    public void PauseCategory(string category, float fadeSeconds = 0f)
    {
        _pausedCategories.Add(category);
        for (int i = 0; i < _live.Count; i++)
        {
            var v = _live[i];
            if (v.CategoryPaused || !string.Equals(v.Item.Category, category, StringComparison.Ordinal)) continue;
            v.CategoryPaused = true;
            if (fadeSeconds > 0f && v.State == VoiceState.Playing)
            {
                v.PauseFade = v.PauseFade.To(0f, fadeSeconds);
                v.PauseWhenSilent = true;
            }
            else
            {
                v.PauseFade = Fade.Still(0f);
                PauseOnBackend(v);
            }
        }
    }

    /// <summary>Resumes the category's paused sounds, at once or fading in over real seconds.</summary>
    public void ResumeCategory(string category, float fadeSeconds = 0f)
    {
        _pausedCategories.Remove(category);
        for (int i = 0; i < _live.Count; i++)
        {
            var v = _live[i];
            if (!v.CategoryPaused || !string.Equals(v.Item.Category, category, StringComparison.Ordinal)) continue;
            v.CategoryPaused = false;
            v.PauseWhenSilent = false;
            if (v.BackendPaused)
            {
                v.BackendPaused = false;
                SafeBackend("resume", v.BackendId, static (b, id) => b.Resume(id));
            }
            v.PauseFade = fadeSeconds > 0f ? v.PauseFade.To(1f, fadeSeconds) : Fade.Still(1f);
            PushVolume(v);
        }
    }

    /// <summary>True between <see cref="PauseCategory"/> and <see cref="ResumeCategory"/> of that category.</summary>
    public bool IsCategoryPaused(string category) => _pausedCategories.Contains(category);

    // ---- the frame --------------------------------------------------------------------

    protected internal override void OnAfterUpdate()
    {
        int frame = Context.Time.FrameCount;
        float dt = Context.Time.UnscaledDeltaTime;
        for (int i = 0; i < _live.Count; i++)
        {
            var v = _live[i];
            if (v.State == VoiceState.Free || v.ArmedFrame == frame) continue;
            if (v.State == VoiceState.Waiting) AdvanceWaiting(v, dt);
            else AdvancePlaying(v, dt);
        }
        Compact();
    }

    private void AdvanceWaiting(Voice v, float dt)
    {
        if (v.AfterSlot >= 0)
        {
            var before = _slots[v.AfterSlot];
            if (before.Generation == v.AfterGeneration && before.State != VoiceState.Free) return;
            v.AfterSlot = -1;
        }
        if (v.CategoryPaused) return;
        v.DelayRemaining -= dt;
        if (v.DelayRemaining <= 0.0) StartVoice(v);
    }

    private void AdvancePlaying(Voice v, float dt)
    {
        if (v.BackendPaused) return;
        v.PlayedSeconds += dt;
        if (v.PauseFade.Advance(dt))
        {
            if (v.PauseFade.Gain == 0f && v.PauseWhenSilent)
            {
                v.PauseWhenSilent = false;
                PushVolume(v);
                PauseOnBackend(v);
                return;
            }
        }
        if (v.Stopping && v.StopFade.Advance(dt))
        {
            if (v.StopFade.Gain == 0f)
            {
                PushVolume(v);
                Finish(v);
                return;
            }
        }
        if (!v.Item.Loop && v.PlayedSeconds >= v.Item.Clip.DurationSeconds)
        {
            Finish(v);
            return;
        }
        PushVolume(v);
    }

    // ---- voices -----------------------------------------------------------------------

    private bool TryFind(string name, out SoundItem item)
    {
        item = null!;
        if (string.IsNullOrEmpty(name)) return false;
        if (_bank.TryGet(name, out item)) return true;
        // a missing item asked for every frame must not build its message every frame
        if (_reportedMissing.Add(name))
            Context.Log.WriteOnce(LogLevel.Warning, "sound:" + name, $"AudioManager: no sound item \"{name}\" in the sound bank; it is not played - check setup!");
        return false;
    }

    private Voice Allocate(SoundItem item, float volume)
    {
        Voice v;
        if (_freeSlots.Count > 0) v = _slots[_freeSlots.Pop()];
        else
        {
            v = new Voice { Slot = _slots.Count };
            _slots.Add(v);
        }
        v.State = VoiceState.Waiting;
        v.Item = item;
        v.BackendId = 0;
        v.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
        v.DelayRemaining = 0;
        v.AfterSlot = -1;
        v.PlayedSeconds = 0;
        v.ArmedFrame = Context.Time.FrameCount;
        v.CategoryPaused = v.BackendPaused = v.PauseWhenSilent = v.Stopping = false;
        v.PauseFade = v.StopFade = Fade.Still(1f);
        v.SentVolume = -1f;
        _live.Add(v);
        return v;
    }

    private void StartVoice(Voice v)
    {
        v.State = VoiceState.Playing;
        v.ArmedFrame = Context.Time.FrameCount;
        v.BackendId = _nextBackendId++;
        v.SentVolume = EffectiveVolume(v);
        if (!SafeBackend("start a sound", v, static (b, v) => b.Start(v.BackendId, v.Item, v.SentVolume, v.Item.Loop))) Finish(v);
    }

    private void StopVoice(Voice v, float fadeSeconds)
    {
        if (v.State == VoiceState.Free) return;
        if (v.State == VoiceState.Waiting || fadeSeconds <= 0f || v.BackendPaused)
        {
            Finish(v);
            return;
        }
        // a second, shorter fade-out shortens the one running; a longer one does not stretch it
        if (v.Stopping && v.StopFade.RemainingSeconds <= fadeSeconds) return;
        v.Stopping = true;
        v.StopFade = v.StopFade.To(0f, fadeSeconds);
    }

    private void Finish(Voice v)
    {
        if (v.State == VoiceState.Playing && v.BackendId != 0)
        {
            SafeBackend("stop a sound", v.BackendId, static (b, id) => b.Stop(id));
        }
        // the slot is reused only after Compact has taken the voice off the live list
        v.State = VoiceState.Free;
        v.Generation++;
        v.BackendId = 0;
    }

    private void PauseOnBackend(Voice v)
    {
        if (v.State != VoiceState.Playing || v.BackendPaused) return;
        v.BackendPaused = true;
        SafeBackend("pause a sound", v.BackendId, static (b, id) => b.Pause(id));
    }

    private float EffectiveVolume(Voice v)
        => Math.Clamp(_masterVolume * v.Item.Volume * v.Volume * v.PauseFade.Gain * v.StopFade.Gain, 0f, 1f);

    private void PushVolume(Voice v)
    {
        if (v.State != VoiceState.Playing) return;
        float vol = EffectiveVolume(v);
        if (vol == v.SentVolume) return;
        v.SentVolume = vol;
        SafeBackend("set a volume", (v.BackendId, vol), static (b, s) => b.SetVolume(s.BackendId, s.vol));
    }

    private void RefreshVolumes()
    {
        for (int i = 0; i < _live.Count; i++) PushVolume(_live[i]);
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            if (_live[r].State != VoiceState.Free) _live[w++] = _live[r];
            else _freeSlots.Push(_live[r].Slot);
        }
        if (w < _live.Count) _live.RemoveRange(w, _live.Count - w);
    }

    /// <summary>Calls the backend; a failure is logged once per kind of call and never reaches the game.</summary>
    private bool SafeBackend<TState>(string what, TState state, Action<IAudioBackend, TState> call)
    {
        try
        {
            call(_backend, state);
            return true;
        }
        catch (Exception e)
        {
            Context.Log.WriteOnce(LogLevel.Error, "audiobackend:" + what, $"AudioManager: the audio backend failed to {what}: {e.Message}");
            return false;
        }
    }

    // ---- handles ----------------------------------------------------------------------

    private AudioHandle HandleOf(Voice v) => v.State == VoiceState.Free ? AudioHandle.None : new AudioHandle(this, v.Slot, v.Generation);

    private Voice? Resolve(AudioHandle h)
    {
        if (h.Manager != this || h.Slot < 0 || h.Slot >= _slots.Count) return null;
        var v = _slots[h.Slot];
        return v.Generation == h.Generation && v.State != VoiceState.Free ? v : null;
    }

    internal bool HandleIsPlaying(AudioHandle h) => Resolve(h) != null;
    internal bool HandleIsWaiting(AudioHandle h) => Resolve(h)?.State == VoiceState.Waiting;
    internal bool HandleIsPaused(AudioHandle h) => Resolve(h)?.CategoryPaused ?? false;
    internal float HandleVolume(AudioHandle h) => Resolve(h)?.Volume ?? 0f;
    internal string? HandleItemName(AudioHandle h) => Resolve(h)?.Item.Name;

    internal void SetHandleVolume(AudioHandle h, float volume)
    {
        var v = Resolve(h);
        if (v == null) return;
        v.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        PushVolume(v);
    }

    internal void StopHandle(AudioHandle h, float fadeSeconds)
    {
        var v = Resolve(h);
        if (v == null) return;
        StopVoice(v, float.IsFinite(fadeSeconds) ? fadeSeconds : 0f);
        Compact();
    }

    public override void Dispose()
    {
        StopAll();
        SafeBackend("dispose", _backend, static (b, _) => b.Dispose());
    }
}

/// <summary>A gain moving linearly to a target over real seconds; exact at both ends.</summary>
internal struct Fade
{
    private float _from, _to;
    private double _seconds, _elapsed;

    public float Gain { get; private set; }
    public double RemainingSeconds => Math.Max(0.0, _seconds - _elapsed);

    public static Fade Still(float gain) => new() { _from = gain, _to = gain, Gain = gain };

    /// <summary>A fade from the present gain to the target.</summary>
    public readonly Fade To(float target, float seconds) => new() { _from = Gain, _to = target, _seconds = seconds, Gain = Gain };

    /// <summary>Moves the gain on; true while moving and on the step that arrives.</summary>
    public bool Advance(double dt)
    {
        if (_elapsed >= _seconds) return false;
        _elapsed += dt;
        Gain = _elapsed >= _seconds ? _to : _from + (_to - _from) * (float)(_elapsed / _seconds);
        return true;
    }
}
