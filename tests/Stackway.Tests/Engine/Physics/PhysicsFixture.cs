/*
 * Shared building blocks for the physics tests: a component that records contact callbacks as
 * text, and builders for boxes, a road mesh and a jointed body. The builders create game objects
 * and add components but run no frame, so a test can still change settings before the simulation
 * first sees them. Boxes are described by centre and full size, and a collider without a Rigidbody
 * acts as fixed scenery.
 */
using System.Numerics;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Tests.Engine.Physics;

/// <summary>Writes every physics report it gets as "object: call other".</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Lines keeps the reports in the order they arrive, so tests can check sequence as well as
    /// number. Resting contacts add nothing, as only collision enter and exit are recorded.
    /// </summary>
    public List<string> Lines = new();
    /// <summary>
    /// Holds the enter reports alone, for tests that look at the normal or the other side's
    /// rigidbody.
    /// </summary>
    public List<Collision> Collisions = new();

    protected internal override void OnCollisionEnter(Collision c) { Lines.Add($"{Name}: enter {c.collider.Name}"); Collisions.Add(c); }
    protected internal override void OnCollisionExit(Collision c) => Lines.Add($"{Name}: exit {c.collider.Name}");
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}: trigger-enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{Name}: trigger-stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Name}: trigger-exit {other.Name}");

    /// <summary>
    /// The colon before and the space after make the match exact: "enter" does not count
    /// "trigger-enter" lines.
    /// </summary>
    public int Count(string call) => Lines.Count(l => l.Contains(": " + call + " "));
}

internal static class PhysicsFixture
{
    /// <summary>
    /// Size is the full extent: a height of 1 centred on y = 0 has its top at 0.5.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name).At(at);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static Rigidbody DynamicBox(string name, Vector3 at, Vector3 size, bool kinematic = false)
    {
        var go = new GameObject(name).At(at);
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>A flat road strip of quads along +z, its top at y = 0, as one mesh collider.</summary>
    public static MeshCollider Road(float width, float length, int rows)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= rows; i++)
        {
            // rows must be at least 1; with zero rows this is 0 / 0, which gives NaN.
            float z = length * i / rows;
            verts.Add(new Vector3(-width / 2, 0, z));
            verts.Add(new Vector3(width / 2, 0, z));
        }
        for (int i = 0; i < rows; i++)
        {
            // Row i owns vertices 2i (left) and 2i + 1 (right). For a = 0 the triangles are 0, 2,
            // 1 and 1, 2, 3, and the cross product of the first one's edges, +z by +x, points
            // along +y.
            int a = 2 * i;
            // wound so the face looks up
            idx.AddRange(new[] { a, a + 2, a + 1, a + 1, a + 2, a + 3 });
        }
        var mesh = new Mesh("road") { Vertices = verts.ToArray() };
        mesh.SetIndices(0, idx.ToArray());
        mesh.RecalculateBounds();
        var go = new GameObject("road");
        var col = go.AddComponent<MeshCollider>();
        col.sharedMesh = mesh;
        return col;
    }

    /// <summary>
    /// A ten-bone body hanging from a pelvis at <paramref name="at"/>: boxes on a bone tree, joined by
    /// ball sockets with cones (spine, hips, shoulders) and hinges (knees, elbows).
    /// </summary>
    public static List<Rigidbody> Ragdoll(Vector3 at, string prefix = "")
    {
        var bodies = new List<Rigidbody>();
        var root = new GameObject(prefix + "ragdoll").At(at);
        // Adds one bone at an offset from its parent and appends its body to the list, so a parent
        // precedes its children and the pelvis is entry 0. The bone's origin is its joint; centre
        // moves the box away from it.
        Rigidbody Bone(string name, Transform parent, Vector3 local, Vector3 size, Vector3 centre, Rigidbody joinTo, bool hinge)
        {
            var go = new GameObject(prefix + name, parent);
            go.Transform.LocalPosition = local;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = centre;
            var rb = go.AddComponent<Rigidbody>();
            // Mass is volume times a density of 1000, so the pelvis of 0.3 x 0.15 x 0.2 weighs 9.
            rb.mass = size.X * size.Y * size.Z * 1000;
            if (joinTo != null)
            {
                if (hinge) { var h = go.AddComponent<Stackway.Engine.Physics.HingeJoint>(); h.connectedBody = joinTo; h.minAngle = -120; h.maxAngle = 0; }
                else { var j = go.AddComponent<CharacterJoint>(); j.connectedBody = joinTo; j.axis = -Vector3.UnitY; }
            }
            bodies.Add(rb);
            return rb;
        }
        var pelvis = Bone("pelvis", root.Transform, Vector3.Zero, new(0.3f, 0.15f, 0.2f), Vector3.Zero, null, false);
        var spine = Bone("spine", pelvis.Transform, new(0, 0.08f, 0), new(0.3f, 0.35f, 0.2f), new(0, 0.18f, 0), pelvis, false);
        // Four bones per side, plus pelvis and spine, make ten. Arms hang under the spine and legs
        // under the pelvis, so destroying one of those takes its limbs along.
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            var upperArm = Bone("upperArm." + s, spine.Transform, new(side * 0.2f, 0.33f, 0), new(0.08f, 0.25f, 0.08f), new(0, -0.13f, 0), spine, false);
            // The upper arm's box ends 0.255 below its origin and the lower arm starts at 0.27,
            // leaving a small gap so that the two boxes do not overlap at rest.
            Bone("lowerArm." + s, upperArm.Transform, new(0, -0.27f, 0), new(0.07f, 0.22f, 0.07f), new(0, -0.11f, 0), upperArm, true);
            var upperLeg = Bone("upperLeg." + s, pelvis.Transform, new(side * 0.09f, -0.09f, 0), new(0.11f, 0.3f, 0.11f), new(0, -0.15f, 0), pelvis, false);
            Bone("lowerLeg." + s, upperLeg.Transform, new(0, -0.31f, 0), new(0.09f, 0.3f, 0.09f), new(0, -0.15f, 0), upperLeg, true);
        }
        return bodies;
    }

    /// <summary>
    /// False as soon as one component is NaN or infinite.
    /// </summary>
    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
