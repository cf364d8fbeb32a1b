using System.Numerics;
using Stackway.Engine.Input;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Time = Stackway.Engine.Timing.Time;

namespace Stackway.DevTools;

/// <summary>
/// A free camera for looking a level over in development builds. F toggles it; then W/A/S/D or the
/// arrows move, Q/E go down/up, Shift is fast, dragging looks around, the wheel changes the speed.
/// While it is on, the game's own camera placement is overridden and the keys belong to it.
/// </summary>
public sealed class DevCamera : Component
{
    public float MoveSpeed = 12f;
    public float FastFactor = 4f;
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public float LookSpeed = 0.25f;

    public static bool Active { get => ActiveSlot.Value; private set => ActiveSlot.Value = value; }
    private static readonly GameLocal<bool> ActiveSlot = new();

    private float _yaw, _pitch;
    private Vector3 _position;

    protected override void OnDestroy() => Active = false;

    protected override void Update()
    {
        if (GameInput.GetKeyDown(DevKeyMap.FreeCamera)) Toggle();
        if (!Active) return;
        if (GameInput.Wheel != 0) MoveSpeed = Math.Clamp(MoveSpeed * MathF.Pow(1.2f, GameInput.Wheel), 1f, 200f);
        if (GameInput.PointerHeld)
        {
            var d = GameInput.PointerDelta;
            _yaw += d.X * LookSpeed;
            _pitch = Math.Clamp(_pitch + d.Y * LookSpeed, -89f, 89f);
        }
        // level flight: W/S keep the height, Q/E change it, so following a road is easy
        var heading = MathX.Euler(new Vector3(0, _yaw, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        var right = Vector3.Transform(Vector3.UnitX, heading);
        var move = Vector3.Zero;
        if (GameInput.GetKey(Key.W) || GameInput.GetKey(Key.Up)) move += forward;
        if (GameInput.GetKey(Key.S) || GameInput.GetKey(Key.Down)) move -= forward;
        if (GameInput.GetKey(Key.D) || GameInput.GetKey(Key.Right)) move += right;
        if (GameInput.GetKey(Key.A) || GameInput.GetKey(Key.Left)) move -= right;
        if (GameInput.GetKey(Key.E)) move += Vector3.UnitY;
        if (GameInput.GetKey(Key.Q)) move -= Vector3.UnitY;
        float speed = MoveSpeed * (GameInput.GetKey(Key.LeftShift) || GameInput.GetKey(Key.RightShift) ? FastFactor : 1f);
        _position += move * speed * Time.UnscaledDeltaTime;
    }

    // after everything else has placed the camera this frame
    protected override void LateUpdate()
    {
        if (!Active || Camera.Main is not { } cam) return;
        cam.Transform.SetPositionAndRotation(_position, MathX.Euler(new Vector3(_pitch, _yaw, 0)));
    }

    private void Toggle()
    {
        Active = !Active;
        if (!Active || Camera.Main is not { } cam) return;
        // start from where the game camera is, looking the same way
        _position = cam.Transform.Position;
        var f = cam.Transform.Forward;
        _yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        _pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
