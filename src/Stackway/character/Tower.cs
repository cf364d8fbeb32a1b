using Stackway.Engine.Physics;
using Stackway.Engine.Scenes;
using Stackway.Level;

namespace Stackway.Character;

/// <summary>What holes, obstacles and walls share: the tower loses the characters below a height.</summary>
public static class Tower
{
    /// <summary>What a character's feet may lack of a bar's or a wall's top and still pass it.</summary>
    public const float TopTolerance = 0.05f;

    /// <summary>
    /// Knocks off every character from the bottom up whose feet are below <paramref name="threshold"/> and
    /// returns the lowest one left standing, which becomes the runner; null when the whole tower went (the
    /// chain is then left as it was, for the defeat and the revive to deal with).
    /// </summary>
    public static Ball? Trim(RunState run, float threshold, out int knocked, Action<Ball>? onKnocked = null)
    {
        var chain = run.theChain;
        knocked = 0;
        int below = 0;
        while (below < chain.Count && chain[chain.Count - 1 - below].Transform.Position.Y < threshold) below++;
        bool heap = below >= HeapSize;
        int i = chain.Count - 1;
        for (; i >= 0; i--)
        {
            var c = chain[i];
            if (c.Transform.Position.Y >= threshold) break;
            KnockOff(c, run.Level?.Decor?.RagdollsContainer, heap, wait: heap && knocked >= HeapBatch);
            onKnocked?.Invoke(c);
            if (knocked < Audio.GameSounds.CriesPerLoss) Audio.GameSounds.Cry(c);
            knocked++;
        }
        Audio.GameSounds.Trimmed(knocked, knocked > 0 ? Audio.GameSounds.PanOf(chain[^1].Transform.Position) : 0);
        if (i < 0) return null;
        var survivor = chain[i];
        if (knocked > 0) chain.RemoveRange(i + 1, knocked);
        run.theBall = survivor;
        survivor.next = null;
        return survivor;
    }

    /// <summary>
    /// A landing on a stack: its humans join the tower below <paramref name="jumper"/>, top first, and its
    /// bottom becomes the runner. Returns the new runner.
    /// </summary>
    public static Ball JoinStack(RunState run, Ball jumper, Ball top)
    {
        jumper.LaunchTriggerState("follow");
        jumper.next = top;
        var c = top;
        while (c.next != null)
        {
            c.EnableAnimators();
            c.LaunchTriggerState("follow");
            run.theChain.Add(c);
            c = c.next;
        }
        if (c.m_Animator != null) c.m_Animator.Speed = 1;
        run.theBall = c;
        c.active = true;
        c.EnableAnimators();
        run.theChain.Add(c);
        c.LaunchTriggerState("move");
        c.LaunchTriggerState("canJump");
        return c;
    }

    /// <summary>Off the tower: a ragdoll under the ragdolls' container, keeping where it is in the world.</summary>
    /// <param name="heap">One of many knocked off at once: fewer bodies that collide more cheaply (see <see cref="HeapSize"/>).</param>
    public static void KnockOff(Ball c, Transform? container, bool heap = false) => KnockOff(c, container, heap, wait: false);

    private static void KnockOff(Ball c, Transform? container, bool heap, bool wait)
    {
        if (heap) IntoHeap(c);
        wait &= container != null && c.pelvis != null;
        c.EnableRagdoll(bodies: !wait);
        if (wait)
        {
            // already knocked off (and keeps a push given now) while its bones wait their turn; a wait
            // needs both the container and the pelvis
            c.pelvis!.isKinematic = false;
            (container!.GameObject.GetComponent<HeapRelease>() ?? container.GameObject.AddComponent<HeapRelease>()).Add(c);
        }
        else if (heap) Stiffen(c);
        c.Transform.SetParent(container, true);
    }

    /// <summary>
    /// A heap's figures start falling this many a frame, bottom first: four hundred bodies and their
    /// joints made in one frame were a hitch of their own. The others hang where the wall stopped them
    /// for a frame or a few.
    /// </summary>
    public const int HeapBatch = 12;

    /// <summary>Loosens the bones of a heap's waiting figures, <see cref="HeapBatch"/> a frame.</summary>
    public sealed class HeapRelease : Engine.Scenes.Component
    {
        private readonly Queue<Ball> _waiting = new();

        /// <summary>Figures knocked off whose bones are not simulated yet.</summary>
        public int Waiting => _waiting.Count;

        internal void Add(Ball c) => _waiting.Enqueue(c);

        protected override void Update()
        {
            for (int n = 0; n < HeapBatch && _waiting.Count > 0;)
            {
                var c = _waiting.Dequeue();
                // gone with a revive or a reload, or taken back meanwhile
                if (c.IsDestroyed || !c.IsRagdoll) continue;
                c.LoosenBodies();
                Stiffen(c);
                n++;
            }
        }
    }

    /// <summary>
    /// Layers of the bones of a character knocked off in a heap. Pelvis, torso and head pile up on each
    /// other; arms and legs touch only the world, neither another figure nor their own. A wall that takes
    /// a tall tower drops hundreds of bones at once, and their limbs' pairs were most of the step; the
    /// joint limits keep limbs out of their own torso, and in a heap nobody sees a leg cross another.
    /// </summary>
    public const int CoreLayer = 8, LimbLayer = 9;

    /// <summary>
    /// From this many knocked off at once they fall as a heap. Fewer keep every collision: a knocked-off
    /// character still collects the coins it tumbles into, and a few cost the step little anyway.
    /// </summary>
    public const int HeapSize = 10;

    // in a heap, forearms and shins ride on their upper bones as they hang: four bodies and four
    // hinges fewer per figure, a third of the heap's step; shoulders and hips still swing
    private static void Stiffen(Ball c)
    {
        var rig = c.Rig;
        if (rig == null) return;
        foreach (var t in new[] { rig.lowerArmL, rig.lowerArmR, rig.lowerLegL, rig.lowerLegR })
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            rb.isKinematic = true;
            rb.detectCollisions = false;
        }
    }

    private static void IntoHeap(Ball c)
    {
        var rig = c.Rig;
        if (rig == null) return;
        // cheap and idempotent; a runtime reset clears the matrix, so every knock-off sets it again
        Physics.IgnoreLayerCollision(LimbLayer, LimbLayer);
        Physics.IgnoreLayerCollision(LimbLayer, CoreLayer);
        var bones = rig.Bones;
        for (int i = 0; i < bones.Length; i++)
            bones[i].GameObject.Layer = bones[i] == rig.pelvis || bones[i] == rig.spine || bones[i] == rig.head ? CoreLayer : LimbLayer;
    }
}
