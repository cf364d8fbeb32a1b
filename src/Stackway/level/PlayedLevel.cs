using Stackway.Character;
using Stackway.Core;

namespace Stackway.Level;

/// <summary>The level as the flow asks for it: the run's tower and its save mark, and the decor's fallen characters.</summary>
public sealed class PlayedLevel(RunState run, LevelManager decor) : IPlayedLevel
{
    public IReadOnlyList<int> TowerIds => run.theChain.Select(b => b.id).ToArray();

    public bool TowerSaved
    {
        get => run.isChainSavedForCurrentLevel;
        set => run.isChainSavedForCurrentLevel = value;
    }

    public void Revive()
    {
        run.reviveCount++;
        var ragdolls = decor.RagdollsContainer;
        var runner = run.theBall != null ? run.theBall.GameObject : null;
        for (int i = ragdolls.ChildCount - 1; i >= 0; i--)
        {
            var child = ragdolls.GetChild(i).GameObject;
            if (child != runner) Engine.Scenes.GameObject.Destroy(child);
        }
    }
}
