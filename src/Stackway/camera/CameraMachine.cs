using Stackway.Engine.Scenes;

namespace Stackway.CameraStates;

/// <summary>The main camera's own state machine and effects; the views are its states.</summary>
public static class CameraMachine
{
    /// <summary>Gives the main camera its state machine.</summary>
    public static void Attach(GameObject camera) { }
}
