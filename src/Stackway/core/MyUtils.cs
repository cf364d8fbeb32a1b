using Stackway.Engine.Maths;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;

namespace Stackway.Core;

/// <summary>Small helpers shared across the game.</summary>
public static class MyUtils
{
    /// <summary>
    /// Index picked with chance proportional to its weight, drawn from the game's generator. Entries ≤ 0
    /// are never picked. −1 for a missing or empty array, or when no entry catches the draw.
    /// </summary>
    public static int GetRandomWeightedIndex(int[] weights)
    {
        if (weights == null || weights.Length == 0) return -1;

        long sum = 0;
        foreach (int w in weights)
            if (w >= 0) sum += w;

        float r = GameRandom.Value;
        float running = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0) continue;
            running += weights[i] / (float)sum;
            if (r <= running) return i;
        }
        return -1;
    }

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
