using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>One sub-mesh to draw with one material at one place.</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World);
