/*
 * Builds each shape with a fresh MeshBuilder under the identity matrix, so the arguments alone set
 * its extent and nothing is moved or turned.
 */
using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>Low-poly, flat-shaded primitives with one vertex colour, centred on the origin, one sub-mesh.</summary>
public static class MeshFactory
{
    public static Mesh Box(Vector3 size, Color color)
        => new MeshBuilder().AddBox(size, color, Matrix4x4.Identity).ToMesh("box");

    /// <summary>
    /// Goes through the coloured overload, so both boxes are built alike and differ only in colour.
    /// </summary>
    public static Mesh Box(Vector3 size) => Box(size, Color.White);

    public static Mesh Plane(Vector2 size, Color color, int segmentsX = 1, int segmentsZ = 1)
        => new MeshBuilder().AddPlane(size, color, Matrix4x4.Identity, segmentsX, segmentsZ).ToMesh("plane");

    public static Mesh Cylinder(float radius, float height, Color color, int segments = 10)
        => new MeshBuilder().AddCylinder(radius, height, color, Matrix4x4.Identity, segments).ToMesh("cylinder");

    /// <summary>
    /// Subdividing an icosahedron splits each triangle into four: 20 faces become 80 at the default
    /// 1, 320 at 2.
    /// </summary>
    public static Mesh IcoSphere(float radius, Color color, int subdivisions = 1)
        => new MeshBuilder().AddIcoSphere(radius, color, Matrix4x4.Identity, subdivisions).ToMesh("icosphere");
}
