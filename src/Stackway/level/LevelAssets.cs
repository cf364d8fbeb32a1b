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
    // the single templates and materials below are all made by LevelTemplates.Create
    public Template checkpointPrefab = null!, wallPrefab = null!;
    /// <summary>The hop cue of a wall: the take-off marking on the road, and the arrows on the wall's face.</summary>
    public Template hopGuidePrefab = null!, hopArrowsPrefab = null!;
    /// <summary>Entry 0 the small obstacle, entry 1 the big one.</summary>
    public Template[] obsPrefab = System.Array.Empty<Template>();
    public Template coinPrefab = null!, foamPrefab = null!, giftPrefab = null!, boltPrefab = null!, boxPrefab = null!, tallLinePrefab = null!;
    /// <summary>One piece of rollercoaster track, laid at every vertex of its path.</summary>
    public Template track = null!;
    public Template roadSegment = null!;
    public Template feverTrailPrefab = null!, confettiStream = null!, unlockConfetti = null!;
    public Template[] trees = System.Array.Empty<Template>();
    public Template[] grass = System.Array.Empty<Template>();
    /// <summary>The ground plane of levels that have one.</summary>
    public Template groundPrefab = null!;

    public Material roadMat = null!, buildingMat = null!, wallMat = null!, grassDecorMat = null!;
}
