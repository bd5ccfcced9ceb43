using Microsoft.Xna.Framework.Audio;

namespace FlockDash.Desktop.Audio;

/// <summary>
/// Plays the audio manager's voices through MonoGame's SoundEffect (OpenAL on the desktop).
/// One SoundEffect per sound item, made from its PCM when the bank is loaded; one instance per
/// voice, given its pitch and volume before it plays. A stopped instance waits to be played again
/// for the same item (footsteps come many times a second), a few per item.
/// Main thread only, like the rest of the frame.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly EngineLog _log;
    private readonly Dictionary<string, SoundEffect> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (string Item, SoundEffectInstance Instance)> _voices = new();
    private readonly Dictionary<string, Stack<SoundEffectInstance>> _spare = new(StringComparer.Ordinal);
    private const int SparePerItem = 8;

    internal MonoGameAudioBackend(EngineLog log) => _log = log;

    public void Load(SoundItem item)
    {
        try
        {
            var effect = new SoundEffect(item.Clip.Pcm16, item.Clip.SampleRate, AudioChannels.Mono);
            if (_effects.Remove(item.Name, out var old))
            {
                if (_spare.Remove(item.Name, out var stale)) foreach (var i in stale) i.Dispose();
                old.Dispose();
            }
            _effects[item.Name] = effect;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NoAudioHardwareException)
        {
            _log.Write(LogLevel.Warning, $"Audio: cannot prepare \"{item.Name}\" for playing ({e.Message}); it stays silent");
        }
    }

    public void Start(int voiceId, SoundItem item, float volume, bool loop)
    {
        if (!_effects.TryGetValue(item.Name, out var effect)) return;
        SoundEffectInstance? instance = null;
        try
        {
            instance = _spare.TryGetValue(item.Name, out var spare) && spare.Count > 0 ? spare.Pop() : effect.CreateInstance();
            instance.IsLooped = loop;
            // an instance remembers nothing useful: set pitch and volume every time, before Play
            instance.Pitch = 0f;
            instance.Pan = 0f;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _voices[voiceId] = (item.Name, instance);
        }
        catch (InstancePlayLimitException)
        {
            instance?.Dispose();
            _log.WriteOnce(LogLevel.Warning, "audio:playlimit", "Audio: too many sounds at once; extra ones are skipped");
        }
    }

    public void Stop(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var voice)) return;
        voice.Instance.Stop();
        if (!_spare.TryGetValue(voice.Item, out var spare)) _spare[voice.Item] = spare = new Stack<SoundEffectInstance>();
        if (spare.Count < SparePerItem && _effects.ContainsKey(voice.Item)) spare.Push(voice.Instance);
        else voice.Instance.Dispose();
    }

    public void Pause(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v) && v.Instance.State == SoundState.Playing) v.Instance.Pause();
    }

    public void Resume(int voiceId)
    {
        if (_voices.TryGetValue(voiceId, out var v) && v.Instance.State == SoundState.Paused) v.Instance.Resume();
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Dispose()
    {
        foreach (var (_, instance) in _voices.Values)
        {
            instance.Stop();
            instance.Dispose();
        }
        _voices.Clear();
        foreach (var stack in _spare.Values)
            foreach (var instance in stack) instance.Dispose();
        _spare.Clear();
        foreach (var effect in _effects.Values) effect.Dispose();
        _effects.Clear();
    }
}
