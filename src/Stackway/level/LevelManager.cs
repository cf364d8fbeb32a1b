using Stackway.Core;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

/// <summary>Owns the level's containers; level generation adds the ground and scenery.</summary>
public class LevelManager : SingletonMB<LevelManager>
{
    private Transform _gameplay, _ragdolls;

    /// <summary>Name of the environment set of the current level (reported to analytics).</summary>
    public string currentEnvName = "";

    public Transform GameplayContainer => _gameplay ??= new GameObject("GAMEPLAY___________________").Transform;
    public Transform RagdollsContainer => _ragdolls ??= new GameObject("RagdolsContainer", GameplayContainer).Transform;
}
