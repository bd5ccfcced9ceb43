using FlockDash.Game.Core;
using FlockDash.Game.Templates;
using Xunit.Sdk;

namespace FlockDash.Game.Tests.TestSupport;

/// <summary>
/// The real game scene booted headless: a fresh engine context on a temporary data folder with a
/// fixed seed and a fixed 1/60 s frame, the recording audio backend, the shipped content (or a
/// test's copy of it), and scripted
/// touches and keys fed through the engine's input frame. Unless told otherwise the tutorial is
/// preset as finished, as for a returning player.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = TestEngine.Frame;

    /// <summary>Finger id used by the scripted touches (the mouse reports as finger 0).</summary>
    public const int Finger = 0;

    private Vector2 _fingerAt;

    public GameHarness(int seed = 1, string? contentRoot = null, bool tutorialDone = true, string? dataDir = null,
        Action<GameSceneSetup>? setup = null, float screenDpi = 96f)
    {
        Engine = new TestEngine(seed, contentRoot, screenDpi, dataDir);
        Audio = new RecordingAudioBackend(Context.Time);
        AudioManager.Current.SetBackend(Audio);
        if (tutorialDone) PresetTutorialDone();
        var sceneSetup = new GameSceneSetup();
        setup?.Invoke(sceneSetup);
        Game = GameScene.Build(sceneSetup);
        Step(); // every component's Start runs: the game manager is Idle with the start menu up
    }

    /// <summary>The game with a flock of the first <paramref name="sheep"/> shipped sheep setups (plus the lamb).</summary>
    public static GameHarness WithFlockOf(int sheep, int seed = 1) => new(seed: seed, setup: s =>
    {
        var t = GameScene.LoadTuning();
        t.Refs.m_FlockSheepSetup = t.Refs.m_FlockSheepSetup.Take(sheep).ToArray();
        (s.Stats, s.Refs) = (t.Stats, t.Refs);
    });

    public TestEngine Engine { get; }

    /// <summary>Every sound the game asked for, with its frames.</summary>
    public RecordingAudioBackend Audio { get; }
    public EngineContext Context => Engine.Context;
    public EngineLog Log => Engine.Log;
    public InputState Input => Context.Input;
    public GameManager Game { get; }
    public int Frames { get; private set; }

    // ---- stepping -------------------------------------------------------------------------

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Context.Loop.Step(Frame);
            Frames++;
        }
    }

    /// <summary>Steps whole frames covering at least the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>
    /// Steps until the condition holds and returns the frames it took; a wait that runs out fails
    /// the test with the description and the frame count.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string description)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new XunitException($"Waited {maxFrames} frames for {description}, in vain (frame {Frames}, state {Game.GameState}).\n{Engine.Errors()}");
    }

    // ---- touches (screen pixels, y up) ------------------------------------------------------

    public void Down(Vector2 at)
    {
        _fingerAt = at;
        Input.PointerDown(Finger, at);
    }

    public void Move(Vector2 to)
    {
        _fingerAt = to;
        Input.PointerMove(Finger, to);
    }

    public void Up(Vector2 at)
    {
        _fingerAt = at;
        Input.PointerUp(Finger, at);
    }

    public void Up() => Up(_fingerAt);

    /// <summary>Keeps the finger where it is for the given frames.</summary>
    public void Hold(int frames) => Step(frames);

    /// <summary>A finger down and up again in place, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Step();
        Up(at);
        Step();
    }

    /// <summary>Down at <paramref name="from"/>, moved evenly to <paramref name="to"/> over the frames, then up.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Down(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Up(to);
        Step();
    }

    /// <summary>The middle of the screen, where a finger lands on nothing but the game.</summary>
    public Vector2 ScreenCentre => new(Context.Screen.WidthPx / 2f, Context.Screen.HeightPx / 2f);

    // ---- keys ----------------------------------------------------------------------------

    public void SetKey(Key key, bool held) => Input.SetKey(key, held);

    /// <summary>A key held for one frame and let go in the next.</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    // ---- game flow -----------------------------------------------------------------------

    /// <summary>Enter on the start menu, then waits for the flock to be released into a running game.</summary>
    public void StartRun(int maxFrames = 600)
    {
        PressKey(Key.Enter);
        StepUntil(() => Game.GameState == EGameState.Running, maxFrames, "the run to start after Enter");
    }

    private void PresetTutorialDone()
    {
        foreach (var key in new[] { "tut_tap_jump", "tut_high_jump", "tut_duck", "tut_boost", "tut_mini_game", "tut_complete" })
            Context.Prefs.SetInt(key, 1);
    }

    public void Dispose() => Engine.Dispose();
}
