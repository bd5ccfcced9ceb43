/*
 * Wires two scene objects together, target first and then the camera, whose components read one
 * another and the starting position as they wake and start, so the order of the steps matters.
 */
using FlockDash.Game.Chaser;
using FlockDash.Game.Core;
using EngineCamera = FlockDash.Engine.Camera;

namespace FlockDash.Game.Camera;

/// <summary>
/// Builds the main camera (tagged "MainCamera", with its follow and aspect handler) and the camera
/// target it chases, tuned from content/tuning/camera.json. The game scene calls it once.
/// </summary>
public static class CameraRig
{
    public const string TuningFile = "camera";
    public const string CameraName = "Main Camera";
    public const string TargetName = "CameraTarget";

    public static (Camera2DFollow Follow, CameraTarget Target) Build(ContainmentController? building, CameraTuning? tuning = null)
    {
        tuning ??= TuningLoader.Load<CameraTuning>(TuningFile);

        var targetObject = new SceneObject(TargetName);
        targetObject.Transform.Position = new Vector3(0f, 0f, 0f);
        var target = targetObject.AddComponent<CameraTarget>();
        // With null the target measures a building width of 0, and its automatic pans have nothing
        // to end at.
        target.m_ContainmentFacility = building;

        var cameraObject = new SceneObject(CameraName) { Tag = EngineCamera.MainCameraTag };
        // Placed before the follow is added, because its Awake takes this height as the camera's
        // floor.
        cameraObject.Transform.Position = new Vector3(0f, tuning.m_fStartHeight, tuning.m_fStartDepth);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.OrthographicSize = tuning.m_fOrthographicSize;
        // Must precede the follow, whose Awake looks it up only once.
        cameraObject.AddComponent<AspectHandler>();
        var follow = cameraObject.AddComponent<Camera2DFollow>();
        // Start derives the depth offset from this: with the target at z 0, it equals
        // m_fStartDepth.
        follow.m_CameraTarget = target;
        follow.damping = tuning.damping;
        follow.m_fMaxHeight = tuning.m_fMaxHeight;
        follow.ImpactShakeAmount = tuning.ImpactShakeAmount;
        follow.ImpactShakeTime = tuning.ImpactShakeTime;
        follow.BoostPunchAmount = tuning.BoostPunchAmount;
        follow.BoostPunchTime = tuning.BoostPunchTime;
        return (follow, target);
    }
}
