using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// Once the level is built, marks what never moves by itself (road, walls, obstacles, ground, scenery,
/// hole floors) as static, so the renderer can merge it. Anything that later moves, vanishes or breaks
/// drops out of its batch on its own. Sits after the level builder, so it starts after the build.
/// </summary>
public sealed class StaticScenery : Component
{
    /// <summary>The level's containers; the level scene hands them over.</summary>
    public LevelManager? Decor { get; set; }

    protected override void Start()
    {
        var lm = Decor;
        if (lm != null)
            foreach (var container in new[] { lm.RoadContainer, lm.BGContainer, lm.CheckpointsContainer, lm.ObstaclesContainer })
                Mark(container.GameObject);
        var level = GameBehaviour.Instance;
        if (level != null)
            foreach (var hole in level.HoleList)
                if (hole != null) Mark(hole);
    }

    private static void Mark(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.IsStatic = true;
    }
}
