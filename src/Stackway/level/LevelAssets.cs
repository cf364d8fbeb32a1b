using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>
/// The templates and materials a level is built from, as the level scene hands them to the level
/// builder. Materials are shared by the whole process: the level colours are written into them.
/// </summary>
public sealed class LevelAssets
{
    /// <summary>Characters by skin id.</summary>
    public Template[] ballPrefabs = System.Array.Empty<Template>();
    /// <summary>The two special characters (ids -1 and -2, or 100 and 101 in a saved tower).</summary>
    public Template[] specialBallPrefabs = System.Array.Empty<Template>();
    /// <summary>The hotel's resident kinds: one per character template, with its id.</summary>
    public List<Hotel.HotelModelScriptable> hotelModels = new();
    /// <summary>Jump guides by stack height - 1: three standard heights.</summary>
    public Template[] guidePrefab = System.Array.Empty<Template>();
    /// <summary>The alternative jump guides with step markers, by stack height - 1 (at least five).</summary>
    public Template[] newGuidPrefab = System.Array.Empty<Template>();
    public Template checkpointPrefab, wallPrefab;
    /// <summary>The hop cue of a wall: the take-off marking on the road, and the arrows on the wall's face.</summary>
    public Template hopGuidePrefab, hopArrowsPrefab;
    /// <summary>Entry 0 the small obstacle, entry 1 the big one.</summary>
    public Template[] obsPrefab = System.Array.Empty<Template>();
    public Template coinPrefab, foamPrefab, giftPrefab, boltPrefab, boxPrefab, tallLinePrefab;
    /// <summary>One piece of rollercoaster track, laid at every vertex of its path.</summary>
    public Template track;
    public Template roadSegment;
    public Template feverTrailPrefab, confettiStream, unlockConfetti;
    public Template[] trees = System.Array.Empty<Template>();
    public Template[] grass = System.Array.Empty<Template>();
    /// <summary>The ground plane of levels that have one.</summary>
    public Template groundPrefab;

    public Material roadMat, buildingMat, wallMat, grassDecorMat;
}
