using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;

namespace Stackway.Cameras;

/// <summary>Camera shake and field-of-view fades, on the level singleton's object.</summary>
public class CameraEffects : Component
{
    /// <summary>The object shaken; shaking it moves the view.</summary>
    public GameObject? m_Shaker;
    /// <summary>The main camera, taken at wake-up.</summary>
    public Camera? m_Cam;

    protected override void Awake()
    {
        m_Cam = Camera.Main;
        // the camera's parent by default: the view states place the camera itself every frame, which would pin a shaken camera
        m_Shaker ??= m_Cam == null ? null : m_Cam.Transform.Parent?.GameObject ?? m_Cam.GameObject;
    }

    public void Shake(float duration, float strength, int vibrato, Action? callback = null)
    {
        if (m_Shaker == null)
        {
            callback?.Invoke();
            return;
        }
        var t = m_Shaker.Transform;
        // a shake still running ends first, so its offset never adds to the new one
        t.CompleteTweens();
        var shake = t.ShakePosition(duration, strength, vibrato, 90f, fadeOut: true);
        if (callback != null) shake.OnComplete(callback);
    }

    public void FadeFOV(float endValue, float duration, Action? callback = null)
    {
        if (m_Cam == null)
        {
            callback?.Invoke();
            return;
        }
        var cam = m_Cam;
        Tween.CompleteTweensOf(cam);
        var fade = Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, endValue, duration).SetTarget(cam);
        if (callback != null) fade.OnComplete(callback);
    }
}
