using Stackway.Character;
using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Tests.Game.Character;

/// <summary>A wall that takes most of a tall tower, on a real level: the heap's figures go limp a batch a frame.</summary>
public class HeapTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static GameBehaviour G => RunFixture.G;

    private static bool Simulated(Ball b) => b.pelvis.detectCollisions;

    /// <summary>Plays level 12 with a saved tower of 50 up to the wall that knocks off more than a batch; the knocked, bottom first.</summary>
    private static List<Ball> KnockHeap(RunFixture f)
    {
        f.Play();
        var before = G.Run.theChain.ToList();
        int last = before.Count;
        Assert.True(f.PlayWell(() =>
        {
            int now = G.Run.theChain.Count;
            if (last - now > Tower.HeapBatch) return true;
            before = G.Run.theChain.ToList();
            last = now;
            return false;
        }), "no wall took a heap");
        var knocked = before.Skip(G.Run.theChain.Count).Reverse().ToList();
        Assert.True(knocked.Count > Tower.HeapBatch);
        return knocked;
    }

    [Fact]
    public void A_heap_goes_limp_a_batch_a_frame_bottom_first_and_all_of_it_is_knocked_off_at_once()
    {
        using var f = new RunFixture(12, Enumerable.Range(0, 50).Select(i => i % 12).ToArray());
        var heap = KnockHeap(f);

        // off the tower in the frame of the knock, each one, whether its bones move yet or not
        Assert.All(heap, c => Assert.True(c.IsRagdoll && c.Transform.Parent == LevelManager.Instance.RagdollsContainer));
        Assert.All(heap, c => Assert.DoesNotContain(c, G.Run.theChain));
        Assert.All(heap[..Tower.HeapBatch], c => Assert.True(Simulated(c)));
        Assert.All(heap[Tower.HeapBatch..], c => Assert.False(Simulated(c)));

        int frames = (heap.Count + Tower.HeapBatch - 1) / Tower.HeapBatch - 1;
        for (int n = 1; n <= frames; n++)
        {
            f.Host.Frame();
            int limp = heap.Count(Simulated);
            Assert.Equal(Math.Min(heap.Count, (n + 1) * Tower.HeapBatch), limp);
            // the lower ones first: no waiting figure below a falling one
            Assert.All(heap[..limp], c => Assert.True(Simulated(c)));
        }
        // forearms and shins ride on their upper bones, as in any heap
        var rig = heap[^1].me.GetComponent<Stackway.Level.Looks.CharacterRig>();
        Assert.True(rig.lowerLegL.GameObject.GetComponent<Rigidbody>().isKinematic);
        Assert.False(rig.upperLegL.GameObject.GetComponent<Rigidbody>().isKinematic);
        Assert.Equal(0, LevelManager.Instance.RagdollsContainer.GameObject.GetComponent<Tower.HeapRelease>().Waiting);
    }

    [Fact]
    public void Figures_gone_before_their_turn_are_passed_over()
    {
        using var f = new RunFixture(12, Enumerable.Range(0, 50).Select(i => i % 12).ToArray());
        var heap = KnockHeap(f);
        var gone = heap[Tower.HeapBatch..(2 * Tower.HeapBatch)];
        foreach (var c in gone) GameObject.DestroyImmediate(c.GameObject);
        f.Host.Frame();

        // the next batch is the one after the gone ones, not short by them
        Assert.All(heap[(2 * Tower.HeapBatch)..Math.Min(heap.Count, 3 * Tower.HeapBatch)], c => Assert.True(Simulated(c)));
        f.Host.RunFrames(heap.Count / Tower.HeapBatch + 1);
        Assert.All(heap.Except(gone), c => Assert.True(Simulated(c)));
    }
}
