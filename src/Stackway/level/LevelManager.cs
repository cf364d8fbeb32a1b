using Stackway.Core;
using Stackway.Engine.Paths;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>Owns the level's containers, the ground and the scenery along the road.</summary>
public class LevelManager : SingletonMB<LevelManager>
{
    private Transform _gameplay, _bg, _road, _humans, _ragdolls, _checkpoints, _coins, _obstacles, _finish;

    /// <summary>Name of the environment set of the current level (reported to analytics).</summary>
    public string currentEnvName = "";

    public GroundDatas m_GroundDatas;
    public Template m_GroundPrefab;
    public GameObject m_Ground;
    public List<EnvSet> envSets;
    public int m_MaxLevelValue;

    public Transform GameplayContainer => _gameplay ??= new GameObject("GAMEPLAY___________________").Transform;
    public Transform BGContainer => Child(ref _bg, "BackgroundContainer");
    public Transform RoadContainer => Child(ref _road, "RoadContainer");
    public Transform HumansContainer => Child(ref _humans, "HumansContainer");
    public Transform RagdollsContainer => Child(ref _ragdolls, "RagdolsContainer");
    public Transform CheckpointsContainer => Child(ref _checkpoints, "CheckpointsContainer");
    public Transform CoinsContainer => Child(ref _coins, "CoinsContainer");
    public Transform ObstaclesContainer => Child(ref _obstacles, "ObstaclesContainer");
    public Transform FinishContainer => Child(ref _finish, "FinishContainer");

    private Transform Child(ref Transform slot, string name) => slot ??= new GameObject(name, GameplayContainer).Transform;

    /// <summary>The environment set of a level, or none.</summary>
    public EnvSet GetCurrentEnvSet(int level) => null;

    /// <summary>Builds the scenery along the path and lays the set's materials and models over the level.</summary>
    public void ConstructEnv(int level, VertexPath path) { }
}
