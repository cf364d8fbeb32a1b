using Stackway.Core;

namespace Stackway.Level;

/// <summary>The level as the flow asks for it: the builder's tower and its save mark, and the decor's fallen characters.</summary>
public sealed class PlayedLevel(GameBehaviour level, LevelManager decor) : IPlayedLevel
{
    public IReadOnlyList<int> TowerIds => level.Run.theChain.Select(b => b.id).ToArray();

    public bool TowerSaved
    {
        get => level.isChainSavedForCurrentLevel;
        set => level.isChainSavedForCurrentLevel = value;
    }

    public void Revive()
    {
        level.reviveCount++;
        var ragdolls = decor.RagdollsContainer;
        var runner = level.Run.theBall != null ? level.Run.theBall.GameObject : null;
        for (int i = ragdolls.ChildCount - 1; i >= 0; i--)
        {
            var child = ragdolls.GetChild(i).GameObject;
            if (child != runner) Engine.Scenes.GameObject.Destroy(child);
        }
    }
}
