using System.Numerics;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// A built level as its run reads it: the road, the targets along it, the tiers and their cut-offs, the
/// segments, the finish. The level builder makes it once it has built the scene from its layout and hands
/// it to the run (<see cref="Character.RunState.Level"/>); nothing changes it afterwards. What changes as
/// the level is played is the run's.
/// </summary>
public sealed record LevelView
{
    public VertexPath? path { get; init; }
    public float startD { get; init; }
    public float goalD { get; init; } = 1f;
    /// <summary>Height of one character: the unit of tower and tier heights.</summary>
    public float ballHeight { get; init; } = 0.34f;
    /// <summary>How far before a stack its take-off point is.</summary>
    public float guideDist { get; init; } = 2f;
    /// <summary>Tiers the road was cut into.</summary>
    public int numTiers { get; init; }
    /// <summary>The tallest tower the road lets the runner reach.</summary>
    public int bestHeight { get; init; }
    /// <summary>Characters the rollercoaster needs; 0 on a level without one.</summary>
    public int rollerReq { get; init; }
    /// <summary>The camera's offset from the runner as the level was built.</summary>
    public Vector3 cameraDiff { get; init; }

    // ---- the targets, nearest first along the road (a hole is two: its start and its end)
    public IReadOnlyList<Target> targets { get; init; } = Array.Empty<Target>();
    /// <summary>The guide before each target; none where no jump is rated.</summary>
    public IReadOnlyList<GameObject?> guides { get; init; } = Array.Empty<GameObject?>();
    public IReadOnlyList<float> targetD { get; init; } = Array.Empty<float>();
    /// <summary>0 a stack, 1 an obstacle, 2 a hole's start, 3 a hole's end.</summary>
    public IReadOnlyList<int> targetTypes { get; init; } = Array.Empty<int>();
    public IReadOnlyList<int> tallestStack { get; init; } = Array.Empty<int>();
    /// <summary>Where the first level's lesson stops the run: the take-off points of its guides.</summary>
    public IReadOnlyList<float> tutorialGuidesPositionsD { get; init; } = Array.Empty<float>();

    // ---- the road
    public IReadOnlyList<float> segmentD { get; init; } = Array.Empty<float>();
    public IReadOnlyList<GameObject> segmentGO { get; init; } = Array.Empty<GameObject>();
    /// <summary>Where each tier step stands along the road, and the height of the tier behind it.</summary>
    public IReadOnlyList<float> cutOffD { get; init; } = Array.Empty<float>();
    public IReadOnlyList<float> cutOffHeight { get; init; } = Array.Empty<float>();

    // ---- the finish
    public FinishKind finishKind { get; init; }
    /// <summary>Where the goal object stands (the chest after the stairs, or the rollercoaster's goal).</summary>
    public Vector3 goalPosition { get; init; }
    /// <summary>Where the long-jump platform goes on the levels that end with it.</summary>
    public Vector3 longJumpPosition { get; init; }
    public int stairsSteps { get; init; }
    /// <summary>Step width the stairs must use; none keeps their own.</summary>
    public float? stairsStepWidth { get; init; }
    /// <summary>The rollercoaster's track, its container, its train's boxes and confetti, and the tall line before it.</summary>
    public VertexPath? rollerCoaster { get; init; }
    public GameObject? rollercoasterContainer { get; init; }
    public IReadOnlyList<GameObject> boxChain { get; init; } = Array.Empty<GameObject>();
    public IReadOnlyList<GameObject> confettis { get; init; } = Array.Empty<GameObject>();
    public GameObject? tallLine { get; init; }

    /// <summary>The level's containers, where what the run knocks off, drops or carries goes.</summary>
    public LevelManager? Decor { get; init; }
}
