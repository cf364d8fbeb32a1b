using Stackway.Cameras;

namespace Stackway.Level;

public partial class GameBehaviour
{
    /// <summary>The camera effects on this object (shake, field-of-view fades).</summary>
    public CameraEffects cameraEffect = null!; // added at wake-up

    public CameraEffects GetCameraEffect() => cameraEffect;
}
