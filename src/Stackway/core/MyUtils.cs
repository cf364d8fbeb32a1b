using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Core;

/// <summary>Small helpers shared across the game.</summary>
public static class MyUtils
{
    /// <summary>Makes every rigid body from the root down kinematic and deaf to collisions.</summary>
    public static void DisableChildRBs(GameObject root)
    {
        var rb = root.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = true;
            rb.detectCollisions = false;
        }
        foreach (var child in root.Transform.Children) DisableChildRBs(child.GameObject);
    }
}
