using System.Numerics;
using Stackway.Core;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;
using Stackway.Engine.Physics;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Level;

// Coins and the gift, the interactable objects on the road, and the wall at every tier step.
// All of it reads the road builder's lists and draws from the shared generator in a fixed order.
public partial class GameBehaviour
{
    public enum CoinPattern
    {
        Triangle = 0,
        Stack = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>
    /// The level table's coin frequency for a level, or none for a level without an entry (then the
    /// frequency is drawn). A seam so tests can give a road any frequency.
    /// </summary>
    public static ref Func<int, float?> LevelCoinFreq => ref LevelCoinFreqSlot.Ref;
    private static readonly GameLocal<Func<int, float?>> LevelCoinFreqSlot = new(() => static level => MyConstants.Entry(level)?.coinFreq);

    /// <summary>Coins placed by <see cref="CreateCoins"/> (the gift not counted).</summary>
    public int coinCount;
    /// <summary>True when <see cref="CreateCoins"/> put the gift on the road.</summary>
    public bool giftPlaced;

    /// <summary>The interactable-object choices of the current level: the last entry it has reached.</summary>
    public DataUsedAtLevel GetCurrentData()
    {
        if (m_DataUsedAtLevel == null) return null;
        int level = GameData.data.level;
        DataUsedAtLevel found = null;
        foreach (var d in m_DataUsedAtLevel)
            if (d != null && d.m_RequiredLevel <= level) found = d;
        return found;
    }

    /// <summary>Rows and columns of coins along the road, one of them possibly replaced by the gift.</summary>
    public void CreateCoins()
    {
        coinCount = 0;
        giftPlaced = false;
        int level = GameData.data.level;
        var gift = Configs.Gift;

        bool giftPending = false;
        if (gift.active) giftPending = GameRandom.Value <= gift.giftReplaces1CoinProbability;

        float p = LevelCoinFreq(level) ?? GameRandom.Range(0.01f, 0.05f);
        // the rising and falling rows come with the later levels
        int patternCount = level < 10 ? 2 : 4;

        float firstCoinD = startD + (goalD - startD) * 0.1f;
        int n = 0, length = -1;
        var pattern = CoinPattern.Stack;
        int t = 0, k = 0;
        var container = LevelManager.Instance.CoinsContainer;
        var up = Vector3.UnitY;

        foreach (var seg in segmentGO)
        {
            var segPos = seg.Transform.Position;
            float e = path.GetClosestDistanceAlongPath(segPos);
            if (e < firstCoinD) continue;

            if (k >= cutOffD.Count) break;
            if (e > cutOffD[k]) k++;

            int lift = 0;
            if (t < targetD.Count)
            {
                if (e > targetD[t] + 0.05f)
                {
                    t++;
                    if (t >= targetD.Count) break;
                }
                // keep the approach to a stack clear: the jump there is what counts
                if (targetTypes[t] == 0 && e >= targetD[t] - guideDist)
                {
                    n = 0;
                    continue;
                }
                if (targetTypes[t] == 1 && e >= targetD[t] - 0.05f) lift = 3;
            }

            if (n == 0)
            {
                if (!(GameRandom.Value < p)) continue;
                pattern = (CoinPattern)GameRandom.Range(0, patternCount);
                if (pattern == CoinPattern.Stack) n = 1;
                else
                {
                    length = GameRandom.Range(3, 7);
                    n = length;
                }
            }

            var basePos = segPos + up * (lift * ballHeight) + up * (k > 0 ? cutOffHeight[k - 1] : 0f);
            // as tall as the tower the player can have here
            int reach = t > 0 ? tallestStack[t - 1] : 1;
            if (pattern == CoinPattern.Stack)
            {
                int giftSlot = giftPending ? GameRandom.Range(0, reach - 1) : -1;
                for (int i = 0; i < reach; i++)
                    PlaceCoin(basePos + up * (ballHeight * 2f / 3f + i * ballHeight + thickness * 0.5f), i == giftSlot);
            }
            else
            {
                float q = n / (float)(length - 1);
                float extra = pattern switch
                {
                    CoinPattern.Up => ballHeight * (reach - 1) * Math.Clamp(1f - q, 0f, 1f),
                    CoinPattern.Down => ballHeight * (reach - 1) * Math.Clamp(q, 0f, 1f),
                    _ => 0f,
                };
                PlaceCoin(basePos + up * (ballHeight * 2f / 3f + extra + thickness * 0.5f), giftPending);
            }
            giftPending = false;
            n--;
        }

        void PlaceCoin(Vector3 position, bool asGift)
        {
            (asGift ? giftPrefab : coinPrefab).Instantiate(position, Quaternion.Identity, container);
            if (asGift) giftPlaced = true;
            else coinCount++;
        }
    }

    /// <summary>Interactable objects on the road from segment 10 on, one weighted draw per segment.</summary>
    public void CreateInteractableObject()
    {
        if (!Configs.LegacyABTests.InteractableObject) return;
        var data = GetCurrentData();
        if (data == null) return;
        var set = data.GetInteractableRandomData;
        if (set == null) return;
        if (segmentGO.Count <= 10) return;

        int t = 0, k = 0;
        var up = Vector3.UnitY;
        for (int s = 10; s < segmentGO.Count; s++)
        {
            var obj = set.GetInteractableObject();
            var seg = segmentGO[s];
            float a = path.GetClosestDistanceAlongPath(seg.Transform.Position);

            int lift = 0;
            if (t < targetD.Count)
            {
                if (a > targetD[t] + 0.05f)
                {
                    t++;
                    if (t >= targetD.Count) break;
                }
                if (targetTypes[t] == 1 && a >= targetD[t] - 0.05f) lift = 3;
            }
            // past the final cut-off the road keeps the last height
            if (k < cutOffD.Count && a > cutOffD[k]) k++;
            float raise = k > 0 ? cutOffHeight[k - 1] : 0f;

            if (obj == null || !SegmentCollides(seg) || seg.Transform.LocalScale == Vector3.Zero) continue;
            obj.Instantiate(path.GetPointAtDistance(a) + up * (lift * ballHeight + raise), path.GetRotationAtDistance(a), seg.Transform);
        }

        // holes have their collision switched off
        static bool SegmentCollides(GameObject seg) => seg.GetComponent<Collider>() is { Enabled: true };
    }

    /// <summary>
    /// The hop cue of wall <paramref name="i"/>: arrows up its face, and a marking on the road where a hop
    /// whose top meets the wall takes off (none over a hole, where no hop can start).
    /// </summary>
    public void PlaceHopCue(int i)
    {
        var container = LevelManager.Instance?.CheckpointsContainer;
        float below = i > 0 ? cutOffHeight[i - 1] : 0f;
        float cut = MathF.Min(cutOffD[i] + goalLength / 2f, path.Length);
        var rotation = path.GetRotationAtDistance(cut, EndOfPathInstruction.Stop);
        var face = path.GetPointAtDistance(cut, EndOfPathInstruction.Stop) + Vector3.UnitY * below
                   - Vector3.Transform(Vector3.UnitZ, rotation) * 0.005f;
        hopArrowsPrefab?.Instantiate(face, rotation, container);

        float mult = Configs.GameSettings.SpeedMultiplier();
        var hop = Character.HopCurve.Ordinary(speed, guideDist, mult);
        float g = cutOffD[i] - hop.PeakLead;
        if (hopGuidePrefab == null || g <= startD || OverHole(g)) return;
        float h = g > (i > 0 ? cutOffD[i - 1] : float.NegativeInfinity) ? below : (i > 1 ? cutOffHeight[i - 2] : 0f);
        var pos = path.GetPointAtDistance(g) + Vector3.UnitY * h + PathUp(g) * 0.012f;
        var guide = hopGuidePrefab.Instantiate(pos, path.GetRotationAtDistance(g) * MathX.Euler(90, 0, 0), container);
        guide.Transform.LocalScale *= mult;
    }

    private bool OverHole(float d)
    {
        for (int t = 0; t + 1 < targetD.Count; t++)
            if (targetTypes[t] == 2 && d >= targetD[t] - 0.3f && d <= targetD[t + 1] + 0.3f) return true;
        return false;
    }

    /// <summary>
    /// Builds the wall of tier step i, or the checkpoint at the last cut-off, and returns the world
    /// position of its top.
    /// </summary>
    public Vector3 constructCheckpoint(int i)
    {
        float d = MathF.Min(cutOffD[i] + goalLength / 2f, path.Length);
        float below = i > 0 ? cutOffHeight[i - 1] : 0f;
        // Stop, not the default loop: a distance clamped onto the end must not wrap to the start
        var basePos = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + Vector3.UnitY * below;
        float step = cutOffHeight[i] - below;
        var rotation = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
        var pathUp = Vector3.Transform(Vector3.UnitY, rotation);
        var pathForward = Vector3.Transform(Vector3.UnitZ, rotation);

        bool last = i == cutOffD.Count - 1;
        var go = (last ? checkpointPrefab : wallPrefab).Instantiate(
            basePos + pathUp * (step / 2f + 0.01f) + pathForward * (goalLength / 2f), rotation,
            LevelManager.Instance.CheckpointsContainer);
        go.Transform.LocalScale = new Vector3(1f, step, goalLength);
        go.GetComponent<Target>().Init(last ? ETargetType.CHECKPOINT : ETargetType.WALL);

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
        return basePos + Vector3.UnitY * step;
    }
}
