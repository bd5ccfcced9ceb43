using Microsoft.Xna.Framework.Audio;

namespace FlockDash.Desktop.Audio;

/// <summary>
/// Sets up the game's sound on the desktop. Call <see cref="Install(EngineContext)"/> once at
/// start-up, after the engine context exists and before the game scene starts playing sounds:
/// <c>DesktopAudio.Install(context);</c> (it honours <see cref="EngineOptions.Mute"/>).
/// With --mute, or on a machine without a working audio device, the game runs silently and the
/// log says why, once.
/// </summary>
public static class DesktopAudio
{
    /// <summary>Gives the context's audio manager the backend for this machine (silent with --mute) and returns it.</summary>
    public static IAudioBackend Install(EngineContext context) => Install(context, context.Options.Mute);

    /// <summary>Gives the context's audio manager the backend for this machine and returns it.</summary>
    public static IAudioBackend Install(EngineContext context, bool mute)
    {
        var backend = CreateBackend(context.Log, mute);
        context.GetService<AudioManager>().SetBackend(backend);
        return backend;
    }

    /// <summary>The MonoGame backend, or a silent one when muted or when there is no audio device.</summary>
    public static IAudioBackend CreateBackend(EngineLog log, bool mute)
    {
        if (mute)
        {
            log.Write(LogLevel.Info, "Audio: muted (--mute); no sound is played");
            return new NullAudioBackend();
        }
        try
        {
            SoundEffect.Initialize();
            log.Write(LogLevel.Info, "Audio: sound device ready");
            return new MonoGameAudioBackend(log);
        }
        catch (NoAudioHardwareException e)
        {
            log.WriteOnce(LogLevel.Warning, "audio:nodevice", $"Audio: no audio device ({e.Message}); the game runs silently");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // the native OpenAL library is missing or would not start: same outcome as no device
            log.WriteOnce(LogLevel.Warning, "audio:nodevice", $"Audio: sound cannot start ({e.GetType().Name}: {e.Message}); the game runs silently");
        }
        return new NullAudioBackend();
    }
}
