using Stackway.Engine.Animation;
using Stackway.Engine.Scenes;

namespace Stackway.Character;

/// <summary>The running state: moves the runner along the road.</summary>
public class BallMove : StateMachineBehaviour
{
    /// <summary>The character that last started running.</summary>
    public static GameObject MainBallObject;
    /// <summary>The run speed of the current frame (the camera and the tower's sway read it).</summary>
    public static float realSpeed;
    /// <summary>The runner ran into a stack and knocked one of its humans over.</summary>
    public static event Action EventOnHitHuman;
    /// <summary>A bolt's boost has faded away.</summary>
    public static event Action EventOnBoostStop;

    internal static void RaiseHitHuman() => EventOnHitHuman?.Invoke();
    internal static void RaiseBoostStop() => EventOnBoostStop?.Invoke();
}
