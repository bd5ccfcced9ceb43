namespace FlockDash.Engine;

/// <summary>
/// One frame of the game, in this order:
/// 1. take the input frame; pending Start calls;
/// 2. the physics steps the scaled time owes (FixedUpdate, then services: physics and contacts);
/// 3. pending Start calls, then Update;
/// 4. routines waiting for the next frame or for time; delayed calls; services after update (tweens);
/// 5. LateUpdate, then services after late update (visibility, particles);
/// 6. drawing (the host), then routines waiting for the end of the frame;
/// 7. objects destroyed during the frame are torn down; a requested scene load happens.
/// The host calls <see cref="Update"/> and <see cref="EndFrame"/> around its drawing;
/// tests and headless runs call <see cref="Step"/>.
/// </summary>
public sealed class GameLoop
{
    private readonly EngineContext _ctx;
    private bool _inFrame;

    internal GameLoop(EngineContext ctx) => _ctx = ctx;

    /// <summary>Where the frame is; None between frames.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.None;

    /// <summary>
    /// Told around every behaviour's frame hook and every service's frame phase, for the
    /// benchmark's measurements of what each one costs; null in play.
    /// </summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>Drawing of the frame; set by the host, null when headless.</summary>
    public Action? Render { get; set; }

    /// <summary>Runs one whole frame: update, drawing through <see cref="Render"/>, end of frame.</summary>
    public void Step(float realDeltaSeconds)
    {
        Update(realDeltaSeconds);
        if (Render != null)
        {
            Phase = FramePhase.Render;
            try { Render(); }
            catch (Exception e) { _ctx.Log.Write(LogLevel.Error, "Render: " + e); }
        }
        EndFrame();
    }

    /// <summary>Runs frame phases 1 to 5.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (_inFrame) EndFrame();
        _inFrame = true;
        if (float.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        var time = _ctx.Time;
        var scene = _ctx.Scene;

        time.FrameCount++;
        time.UnscaledDeltaTime = realDeltaSeconds;
        time.RealTime += realDeltaSeconds;
        float capped = Math.Min(realDeltaSeconds, time.MaximumDeltaTime);
        float scaled = capped * time.TimeScale;
        time.FrameDeltaTime = scaled;
        time.GameTime += scaled;

        Phase = FramePhase.Input;
        _ctx.Input.BeginFrame(realDeltaSeconds);
        RunServices(ServiceHook.FrameStart);
        scene.RunPendingStarts();

        Phase = FramePhase.FixedUpdate;
        float owed = time.FixedAccumulator + scaled;
        int steps = 0;
        float fixedDt = time.FixedDeltaTime;
        while (owed >= fixedDt && fixedDt > 0)
        {
            if (steps == time.MaximumFixedStepsPerFrame)
            {
                owed = 0; // a long hitch: drop what the cap could not simulate rather than spiral
                break;
            }
            time.InFixedStep = true;
            time.FixedTime += fixedDt;
            time.FixedStepCount++;
            scene.RunFixedUpdate();
            RunServices(ServiceHook.FixedStep, fixedDt);
            time.InFixedStep = false;
            owed -= fixedDt;
            steps++;
        }
        time.FixedAccumulator = owed;

        Phase = FramePhase.Update;
        scene.RunPendingStarts();
        scene.RunUpdate();

        Phase = FramePhase.Routines;
        _ctx.Routines.ResumeFrameRoutines();
        _ctx.DelayedCalls.Run();
        RunServices(ServiceHook.AfterUpdate);

        Phase = FramePhase.LateUpdate;
        scene.RunLateUpdate();
        RunServices(ServiceHook.AfterLateUpdate);
        Phase = FramePhase.Render;
    }

    /// <summary>Runs frame phases 6 (after drawing) and 7.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        Phase = FramePhase.EndOfFrame;
        _ctx.Routines.ResumeEndOfFrameRoutines();
        RunServices(ServiceHook.EndOfFrame);
        Phase = FramePhase.Cleanup;
        _ctx.Scene.FlushDestroyed();
        _ctx.Scene.RunPendingSceneLoad();
        Phase = FramePhase.None;
        _inFrame = false;
    }

    /// <summary>Runs frames of the given length until the given seconds of real time have passed.</summary>
    public int StepSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        for (int i = 0; i < frames; i++) Step(frameSeconds);
        return frames;
    }

    public void SendApplicationFocus(bool focused)
    {
        _ctx.Application.IsFocused = focused;
        _ctx.Scene.Broadcast(static (b, f) => b.CallApplicationFocus(f), focused);
    }

    public void SendApplicationPause(bool paused)
    {
        _ctx.Application.IsPaused = paused;
        _ctx.Scene.Broadcast(static (b, p) => b.CallApplicationPause(p), paused);
    }

    public void SendApplicationQuit()
    {
        _ctx.Application.IsQuitting = true;
        _ctx.Scene.Broadcast(static (b, _) => b.CallApplicationQuit(), false);
        _ctx.Prefs.Save();
    }

    private enum ServiceHook { FrameStart, FixedStep, AfterUpdate, AfterLateUpdate, EndOfFrame }

    private void RunServices(ServiceHook hook, float fixedDt = 0f)
    {
        var services = _ctx.ServicesInOrder;
        for (int i = 0; i < services.Length; i++)
        {
            var s = services[i];
            var probe = Probe;
            probe?.Enter(s, ServiceHookNames[(int)hook]);
            try
            {
                switch (hook)
                {
                    case ServiceHook.FrameStart: s.OnFrameStart(); break;
                    case ServiceHook.FixedStep: s.OnFixedStep(fixedDt); break;
                    case ServiceHook.AfterUpdate: s.OnAfterUpdate(); break;
                    case ServiceHook.AfterLateUpdate: s.OnAfterLateUpdate(); break;
                    case ServiceHook.EndOfFrame: s.OnEndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                _ctx.Log.Write(LogLevel.Error, $"{s.GetType().Name}: {e}");
            }
            probe?.Exit(s, ServiceHookNames[(int)hook]);
        }
    }

    private static readonly string[] ServiceHookNames = { "OnFrameStart", "OnFixedStep", "OnAfterUpdate", "OnAfterLateUpdate", "OnEndOfFrame" };
}

/// <summary>Sees every frame hook of a behaviour and every service phase begin and end (see <see cref="GameLoop.Probe"/>).</summary>
public interface IFrameProbe
{
    /// <summary><paramref name="who"/> is the behaviour or the service; <paramref name="hook"/> names the hook.</summary>
    void Enter(object who, string hook);

    void Exit(object who, string hook);
}

public enum FramePhase { None, Input, FixedUpdate, Update, Routines, LateUpdate, Render, EndOfFrame, Cleanup }
