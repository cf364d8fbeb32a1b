using System.Numerics;
using Stackway.Engine.Paths;

namespace Stackway.Level;

/// <summary>
/// How a road is shaped from its anchors, and what its tiers cost the tower: shared by the generator,
/// which lays the level out, and the level builder, which meshes it.
/// </summary>
public static class RoadGeometry
{
    /// <summary>Spacing of the vertices of a sampled path; one road segment joins two of them.</summary>
    internal const float VertexSpacing = 0.5f;

    /// <summary>The road's curve through its anchors, with a straight approach to the end.</summary>
    internal static BezierPath MakeBezier(List<Vector3> anchors)
    {
        var bezier = new BezierPath(anchors, false, PathSpace.XYZ, ControlMode.Aligned);
        bezier.SetPoint(bezier.NumPoints - 2, anchors[^1] - Vector3.UnitZ * 3);
        bezier.GlobalNormalsAngle = 90;
        return bezier;
    }

    // Every stretch, bent or straight, gets a vertex about every half unit: one segment per pair of them.
    internal static VertexPath SampleCurved(BezierPath bezier) => VertexPath.ByBend(bezier, 0, VertexSpacing, VertexSpacing);

    /// <summary>The main road through its anchors: evenly spaced on a straight level, by bend otherwise.</summary>
    internal static VertexPath Sample(List<Vector3> anchors, bool even)
        => even ? VertexPath.Even(MakeBezier(anchors), VertexSpacing) : SampleCurved(MakeBezier(anchors));

    /// <summary>Up and right of the road at a vertex: the fixed up in full 3D, else from the path's own frame.</summary>
    internal static void FrameAt(VertexPath p, int i, out Vector3 up, out Vector3 right)
    {
        if (p.Space == PathSpace.XYZ)
        {
            up = p.Up;
            right = Vector3.Cross(up, p.LocalTangents[i]);
        }
        else
        {
            up = Vector3.Cross(p.LocalTangents[i], p.LocalNormals[i]);
            right = p.LocalNormals[i];
        }
    }

    /// <summary>
    /// Characters a tier step of <paramref name="step"/> costs the tower: one per character height beyond the
    /// first (a tower climbs one height for free). The allowance absorbs float error in summed heights.
    /// </summary>
    internal static int StepCost(float step, float ballHeight) => (int)MathF.Floor((step + 0.01f) / ballHeight) - 1;

    /// <summary>
    /// One step per character the tower can still have at the end: the reachable height, less one for the
    /// runner, less what each tier step above one character height costs.
    /// </summary>
    internal static int StairsStepCount(int bestHeight, IReadOnlyList<float> cutOffHeights, float ballHeight)
    {
        int n = bestHeight - 1;
        float prev = 0;
        foreach (var h in cutOffHeights)
        {
            n -= StepCost(h - prev, ballHeight);
            prev = h;
        }
        return n;
    }
}
