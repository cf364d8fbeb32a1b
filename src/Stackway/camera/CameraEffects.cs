using Stackway.Engine.Scenes;

namespace Stackway.CameraStates;

/// <summary>Camera shake and field-of-view fades, on the level singleton's object.</summary>
public class CameraEffects : Component
{
    /// <summary>The object shaken; shaking it moves the view.</summary>
    public GameObject m_Shaker;

    public void Shake(float duration, float strength, int vibrato, Action callback = null) => callback?.Invoke();

    public void FadeFOV(float endValue, float duration, Action callback = null) => callback?.Invoke();
}
