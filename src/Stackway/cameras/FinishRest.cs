using Stackway.Engine.Animation;
using Stackway.Engine.Rendering;

namespace Stackway.Cameras;

/// <summary>
/// Whether the main camera is still carrying a finish: gliding down the tower, riding with the boxes,
/// watching them fly off or following a flung character that has not landed. An ad that comes then
/// would hide the level's big moment, so the kit waits for this to turn false.
/// </summary>
public static class FinishRest
{
    /// <summary>Normalised time at which the finish orbit has come down to the runner and its smoothing has caught up.</summary>
    public const float OrbitSettled = 4.5f;
    /// <summary>Normalised time of the frozen view after a ride, enough to see the boxes fly off.</summary>
    public const float FreezeSettled = 1.5f;
    /// <summary>Speed (units a second) under which the long-jump view counts as still.</summary>
    public const float StillSpeed = 0.3f;

    public static bool Playing() => Camera.Main?.GetComponent<Animator>() is { } camera && Playing(camera);

    public static bool Playing(Animator camera)
    {
        if (camera.LayerCount == 0) return false;
        var state = camera.GetCurrentStateInfo(0);
        return state.Name switch
        {
            CameraMachine.Finish => state.NormalizedTime < OrbitSettled
                                    || camera.GetBehaviour<CameraToGoal>() is { Swinging: true },
            CameraMachine.Ride => true,
            CameraMachine.Freeze => state.NormalizedTime < FreezeSettled,
            CameraMachine.LongJump => camera.GetBehaviour<LongJumpFollow>() is { } follow && follow.curVel.Length() > StillSpeed,
            _ => false,
        };
    }
}
