/*
 * Advances an animator by one frame. Tick picks the clock and steps the layers in index order;
 * StepLayer moves a layer's time, sends the clip events, looks for one transition and then writes
 * the pose. All layers test the same parameter values, so a trigger consumed by one layer is
 * already clear when the next is stepped. Enter raises the layer's Version, and StepLayer compares
 * that number after each event handler to see whether the layer was re-entered during the step.
 */
namespace FlockDash.Engine;

/// <summary>One frame of an animator: time, events, at most one transition per layer, then the pose.</summary>
public sealed partial class Animator
{
    /// <summary>Advances every layer by the frame's time; run by the animation service after Update.</summary>
    internal void Tick(float gameDeltaSeconds, float realDeltaSeconds)
    {
        if (_controller == null) return;
        Prepare();
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDeltaSeconds : gameDeltaSeconds;
        for (int i = 0; i < _layers.Length; i++) StepLayer(_layers[i], dt);
    }

    private void StepLayer(Layer layer, float dt)
    {
        var state = layer.State;
        if (state == null) return;
        // The factors multiply, so a zero in any of them freezes the layer and a negative product
        // moves time backwards. With dt 0.02, Speed 2 and a state speed of 0.5 the step is 0.02 s.
        float step = dt * Speed * state.Speed;
        float prevTime = layer.TimeSeconds;
        float prevNorm = layer.NormalizedTime;
        layer.TimeSeconds += step;

        // Only forward steps send events. After a frozen or backward step IncludeStart keeps its
        // value, so it still applies to the next forward one.
        if (step > 0f && state.Clip != null)
        {
            _eventBuffer.Clear();
            state.Clip.CollectEvents(prevTime, layer.TimeSeconds, layer.IncludeStart, _eventBuffer);
            layer.IncludeStart = false;
            int version = layer.Version;
            for (int i = 0; i < _eventBuffer.Count; i++)
            {
                var e = _eventBuffer[i];
                if (!SceneObject.SendMessage(e.FunctionName, e.Argument) && SceneObject.ActiveInHierarchy)
                    ReportSilentEvent(e.FunctionName, state.Clip.Name);
                // a handler that played another state has decided this frame for the layer
                if (layer.Version != version || IsDestroyed) { _eventBuffer.Clear(); return; }
            }
            _eventBuffer.Clear();
        }

        // a frozen layer (speed or time scale 0) takes no transitions either; they wait for time to move
        var taken = step != 0f ? FindTransition(layer, state, prevNorm, layer.NormalizedTime) : null;
        if (taken != null)
        {
            ConsumeTriggers(taken);
            Enter(layer, taken.Destination, taken.OffsetNormalized);
        }
        // Samples the state that is current after the transition, so a newly entered state shows
        // its pose in this same frame, at its offset.
        Apply(layer);
    }

    /// <summary>
    /// Any-state transitions are tried before the state's own, each list in the order it was built,
    /// and the first that passes wins.
    /// </summary>
    private AnimatorTransition? FindTransition(Layer layer, AnimatorState state, float prevNorm, float norm)
    {
        var any = state.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, prevNorm, norm)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], state, prevNorm, norm)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState from, float prevNorm, float norm)
    {
        var conditions = t.Conditions;
        // Without a condition or an exit time there is nothing to wait for, and such a transition
        // is never taken.
        if (conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && !ExitReached(prevNorm, norm, t.ExitTimeNormalized, from.Loop)) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    /// <summary>
    /// Normalised time keeps counting over loops. With exit 0.75 on a looping state, 1.6 to 1.8
    /// passes because 0.8 is beyond the exit; 1.6 to 2.1 passes because a loop ended in the step,
    /// which jumped over 0.75; 2.1 to 2.3 fails.
    /// </summary>
    private static bool ExitReached(float prevNorm, float norm, float exit, bool loop)
    {
        if (norm < exit) return false;
        if (exit >= 1f || !loop) return true;
        return norm - MathF.Floor(norm) >= exit || MathF.Floor(norm) > MathF.Floor(prevNorm);
    }

    private bool Holds(AnimatorCondition c)
    {
        int i = _controller!.ParameterIndex(c.ParameterHash);
        // An unknown parameter fails the condition in every mode, IfNot and NotEqual included.
        if (i < 0) return false;
        float v = _values[i];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Resets each trigger named in a condition, whatever the condition's mode; bools, ints and
    /// floats keep their values.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = _controller!.ParameterIndex(conditions[i].ParameterHash);
            if (p >= 0 && _controller.Parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
    }

    private static void Enter(Layer layer, AnimatorState state, float normalizedTime)
    {
        layer.State = state;
        // An offset of 0.25 into a 2 s state starts it at 0.5 s.
        layer.TimeSeconds = normalizedTime * state.LengthSeconds;
        layer.IncludeStart = true;
        layer.Version++;
    }

    private void Apply(Layer layer)
    {
        var clip = layer.State?.Clip;
        // A state without a clip or tracks writes nothing, so the object keeps the pose it last
        // had.
        if (clip == null || clip.Tracks.Count == 0 || SceneObject.IsDestroyed) return;
        clip.Sample(_bindings.For(clip, SceneObject), layer.TimeSeconds);
    }
}
