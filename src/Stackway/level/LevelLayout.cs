using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>A position and rotation in the world.</summary>
public readonly record struct Spot(Vector3 Position, Quaternion Rotation);

/// <summary>What the road builder did to a segment besides laying it.</summary>
public enum SegmentMark { None, Hole, Vanishing }

/// <summary>The kind of object built at a target slot.</summary>
public enum PieceKind { Stack, Special, Hole, Vanishing, Bolt, BoltAndFoam, Foam, Obstacle, BigObstacle }

/// <summary>One character standing on the road: its skin id (negative: a special character) and pose.</summary>
public readonly record struct RoadHuman(int Id, Spot Spot);

/// <summary>A foam block: where it stands and its turn about the vertical.</summary>
public readonly record struct FoamPlan(Vector3 Position, float Turn);

/// <summary>
/// What stands at one target slot. Stacks list their characters bottom first with their guide
/// (<see cref="GuideSize"/> characters); specials name which special character (<see cref="Which"/>).
/// </summary>
public sealed record RoadPiece(PieceKind Kind)
{
    public Spot Spot { get; init; }
    public Spot? Guide { get; init; }
    public int GuideSize { get; init; }
    public int Which { get; init; }
    public IReadOnlyList<RoadHuman> Humans { get; init; } = Array.Empty<RoadHuman>();
    public IReadOnlyList<FoamPlan> Foams { get; init; } = Array.Empty<FoamPlan>();
}

/// <summary>
/// One road segment, joining path vertices <see cref="Index"/> and the next: its tier, where it stands
/// (<see cref="Origin"/> as laid, <see cref="Position"/> after a hole lifted it) and what was built on it.
/// </summary>
public sealed record SegmentPlan(int Index, float Distance, int Tier, float Height, Vector3 Origin)
{
    public Vector3 Position { get; init; }
    public SegmentMark Mark { get; init; }
    /// <summary>None on a plain segment.</summary>
    public RoadPiece? Piece { get; init; }
}

/// <summary>One target in the order the road builder made it; holes give two entries on one segment.</summary>
public sealed record TargetPlan(TargetCode Code, ETargetType Type, float Distance, int Tallest, int Segment, float SortZ, int StackHeight);

/// <summary>An interactable object that may go on segment <see cref="Segment"/> if that still carries the runner.</summary>
public readonly record struct InteractablePlan(int Segment, Template Template, Spot Spot);

/// <summary>How a row of coins stands on a segment.</summary>
public enum CoinPattern
{
    Triangle = 0,
    Stack = 1,
    Up = 2,
    Down = 3,
}

/// <summary>A coin, or the gift in a coin's place.</summary>
public readonly record struct CoinPlan(Vector3 Position, bool Gift);

/// <summary>A tier wall, or the checkpoint at the last cut-off; <see cref="Top"/> is where its top edge meets the road.</summary>
public readonly record struct WallPlan(Spot Spot, float Step, bool Checkpoint, Vector3 Top);

/// <summary>The arrows up a wall's face and, where a hop can start, the take-off marking.</summary>
public readonly record struct HopCuePlan(Spot Arrows, Spot? TakeOff);

/// <summary>The rollercoaster: its track, the train's boxes, the confetti and the tall line.</summary>
public sealed record RollerPlan(VertexPath Path, int RollerReq, Spot TallLine, IReadOnlyList<Spot> Boxes, IReadOnlyList<Vector3> Confetti);

/// <summary>What the finish of a level is.</summary>
public enum FinishKind { Stairs, LongJump, Rollercoaster }

/// <summary>How the level ends and where its finish objects go.</summary>
public sealed record FinishPlan(FinishKind Kind, Vector3 GoalPosition)
{
    public Vector3? LongJumpPosition { get; init; }
    public int? StairsSteps { get; init; }
    public float? StairsStepWidth { get; init; }
}

/// <summary>
/// A generated level as a value: everything the scene is built from. Lists in the same order and with the
/// same numbers as the level builder's public lists (<see cref="TargetD"/> sorted, the rest in the order made).
/// </summary>
public sealed record LevelLayout
{
    public int Level { get; init; }
    public required VertexPath Path { get; init; }
    public float StartD { get; init; }
    public float GoalD { get; init; }
    public float Thickness { get; init; }
    public int NumTiers { get; init; }
    public bool HoleFloors { get; init; }
    public required IReadOnlyList<SegmentPlan> Segments { get; init; }
    public required IReadOnlyList<float> CutOffD { get; init; }
    public required IReadOnlyList<float> CutOffHeight { get; init; }
    /// <summary>In the order made, which the run's lists keep (only their distances are sorted).</summary>
    public required IReadOnlyList<TargetPlan> Targets { get; init; }
    /// <summary>Indices into <see cref="Targets"/>, nearest first along the world's forward axis.</summary>
    public required IReadOnlyList<int> TargetOrder { get; init; }
    public required IReadOnlyList<float> TargetD { get; init; }
    public required IReadOnlyList<int> TargetTypes { get; init; }
    public required IReadOnlyList<int> TallestStack { get; init; }
    public required IReadOnlyList<float> TutorialGuides { get; init; }
    public int BestHeight { get; init; }
    /// <summary>None on a level without a rollercoaster.</summary>
    public RollerPlan? Roller { get; init; }
    public required IReadOnlyList<InteractablePlan> Interactables { get; init; }
    public required IReadOnlyList<CoinPlan> Coins { get; init; }
    public int CoinCount { get; init; }
    public bool GiftPlaced { get; init; }
    public required IReadOnlyList<WallPlan> Walls { get; init; }
    public required IReadOnlyList<HopCuePlan> HopCues { get; init; }
    public required FinishPlan Finish { get; init; }
    /// <summary>The generator's state after the last draw: whatever draws next (the scenery) continues from it.</summary>
    public Rng.State EndState { get; init; }
}
