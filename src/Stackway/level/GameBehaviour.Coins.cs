using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

// Coins and the gift, the interactable objects on the road, and the wall at every tier step, placed from
// their plans. A level's build places its layout's; called alone on a road, they plan from the shared generator.
public partial class GameBehaviour
{
    /// <summary>Coins placed by <see cref="CreateCoins"/> (the gift not counted).</summary>
    public int coinCount;
    /// <summary>True when <see cref="CreateCoins"/> put the gift on the road.</summary>
    public bool giftPlaced;

    /// <summary>The interactable-object choices of the current level: the last entry it has reached.</summary>
    public DataUsedAtLevel? GetCurrentData()
    {
        return InteractableSets.ForLevel(m_DataUsedAtLevel, GameData.data.level);
    }

    /// <summary>Rows and columns of coins along the road as built, one of them possibly replaced by the gift.</summary>
    public void CreateCoins()
    {
        int level = GameData.data.level;
        var gift = Configs.Gift;
        var road = new LevelGenerator.CoinRoad(LevelRules.For(level).AllCoinPatterns, gift.active,
            gift.giftReplaces1CoinProbability, LevelConfig.LevelCoinFreq(level), startD, goalD, path, SegmentPositions(),
            cutOffD, cutOffHeight, targetD, targetTypes, tallestStack, guideDist, ballHeight, thickness);
        PlaceCoins(LevelGenerator.PlanCoins(GameRandom.Shared, road));
    }

    private List<System.Numerics.Vector3> SegmentPositions()
    {
        var positions = new List<Vector3>(segmentGO.Count);
        foreach (var seg in segmentGO) positions.Add(seg.Transform.Position);
        return positions;
    }

    private void PlaceCoins(IReadOnlyList<CoinPlan> coins)
    {
        coinCount = 0;
        giftPlaced = false;
        var container = Decor!.CoinsContainer; // handed before the start, which lays the coins
        foreach (var c in coins)
        {
            PlacePickup(c.Gift ? giftPrefab : coinPrefab, c.Position, Quaternion.Identity, container);
            if (c.Gift) giftPlaced = true;
            else coinCount++;
        }
    }

    /// <summary>A pickup on the road, handed the run it changes (the gift, a bolt's boost, foam's slowing) or the progress it pays into (a coin).</summary>
    internal GameObject PlacePickup(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var go = template.Instantiate(position, rotation, parent);
        if (go.GetComponent<Pickups.GiftBehaviour>() is { } gift) gift.Run = Run;
        if (go.GetComponent<Pickups.BoltBehaviour>() is { } bolt) bolt.Run = Run;
        if (go.GetComponent<Pickups.FoamBlock>() is { } foam) foam.Run = Run;
        // a coin pays into the level's progress
        if (go.GetComponent<Pickups.CoinBehaviour>() is { } coin) coin.Progress = Progress;
        return go;
    }

    /// <summary>Interactable objects on the road from segment 10 on, one weighted draw per segment.</summary>
    public void CreateInteractableObject()
    {
        if (!Configs.LegacyABTests.InteractableObject) return;
        PlaceInteractables(LevelGenerator.PlanInteractables(GameRandom.Shared, GetCurrentData(), SegmentPositions(), path,
            targetD, targetTypes, cutOffD, cutOffHeight, ballHeight));
    }

    private void PlaceInteractables(IReadOnlyList<InteractablePlan> plans)
    {
        foreach (var p in plans)
        {
            var seg = segmentGO[p.Segment];
            // holes have their collision switched off
            if (!IsSolid(seg) || seg.Transform.LocalScale == Vector3.Zero) continue;
            p.Template.Instantiate(p.Spot.Position, p.Spot.Rotation, seg.Transform);
        }
    }

    /// <summary>
    /// The hop cue of wall <paramref name="i"/>: arrows up its face, and a marking on the road where a hop
    /// whose top meets the wall takes off (none over a hole, where no hop can start).
    /// </summary>
    public void PlaceHopCue(int i)
    {
        float mult = Configs.GameSettings.SpeedMultiplier();
        PlaceHopCue(LevelGenerator.PlanHopCue(path, cutOffD, cutOffHeight, targetD, targetTypes, i, Run.speed, guideDist, mult, startD), mult);
    }

    private void PlaceHopCue(HopCuePlan cue, float mult)
    {
        var container = Decor?.CheckpointsContainer;
        hopArrowsPrefab?.Instantiate(cue.Arrows.Position, cue.Arrows.Rotation, container);
        if (hopGuidePrefab == null || cue.TakeOff is not { } at) return;
        var guide = hopGuidePrefab.Instantiate(at.Position, at.Rotation, container);
        guide.Transform.LocalScale *= mult;
    }

    /// <summary>
    /// Builds the wall of tier step i, or the checkpoint at the last cut-off, and returns the world
    /// position of its top.
    /// </summary>
    public Vector3 constructCheckpoint(int i)
    {
        var wall = LevelGenerator.PlanWall(path, cutOffD, cutOffHeight, i);
        PlaceWall(wall);
        return wall.Top;
    }

    private void PlaceWall(WallPlan wall)
    {
        float step = wall.Step;
        bool last = wall.Checkpoint;
        var go = (last ? checkpointPrefab : wallPrefab).Instantiate(wall.Spot.Position, wall.Spot.Rotation,
            Decor!.CheckpointsContainer); // handed before the start, which builds the walls
        go.Transform.LocalScale = new Vector3(1f, step, goalLength);
        go.GetComponent<Target>()!.Init(last ? ETargetType.CHECKPOINT : ETargetType.WALL);

        var renderer = go.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Material != null)
        {
            // its own instance: the texture repeats with the wall's height
            var mats = (Material[])renderer.Materials.Clone();
            mats[0] = mats[0].Clone();
            mats[0].TextureScale = new Vector2(2f, 2f * step);
            renderer.Materials = mats;
        }

        if (!last)
        {
            go.Name = "NewWall";
            wallList.Add(go);
        }
    }
}
