using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Engine.Rendering;

/// <summary>Where a 3D view looks from. Rotation maps the camera's +z (forward), +y (up), +x (right) into the world.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;

    public CameraView()
    {
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        FieldOfView = 60f;
        Near = 0.1f;
        Far = 200f;
    }

    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView = 60f, float near = 0.1f, float far = 200f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }

    public static CameraView LookAt(Vector3 position, Vector3 target, float fieldOfView = 60f, float near = 0.1f, float far = 200f)
        => new(position, MathX.LookRotation(target - position), fieldOfView, near, far);
}
