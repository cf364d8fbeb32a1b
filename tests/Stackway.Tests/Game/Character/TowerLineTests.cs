using System.Numerics;
using Stackway.Character;
using Stackway.Level.Looks;

namespace Stackway.Tests.Game.Character;

/// <summary>The tower as drawn: a column of bodies, each on the head of the one below, on the straight and in the bends.</summary>
public class TowerLineTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private static float TurnDegrees(float d)
    {
        var path = RunFixture.G.path;
        var a = path.GetRotationAtDistance(d);
        var b = path.GetRotationAtDistance(d + 1);
        return 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(a, b)))) * 180 / MathF.PI;
    }

    [Fact]
    public void Every_body_stands_on_the_one_below_in_straights_and_bends_and_falls_from_its_own_place()
    {
        // level 6 grows past a dozen through bends and straights, then loses characters at its walls
        using var f = new RunFixture(6);
        f.Play();
        var seen = new HashSet<Ball>();
        bool straight = false, bend = false, tall = false;
        float worst = 0;
        f.PlayWell(() =>
        {
            var run = RunFixture.G.Run;
            var chain = run.theChain;
            if (run.jumping || chain.Count < 2) return false;
            for (int i = 0; i < chain.Count - 1; i++)
            {
                Ball up = chain[i], low = chain[i + 1];
                seen.Add(up);
                float width = CharacterLooks.TorsoWidth * MathF.Min(up.me.Transform.LocalScale.X, low.me.Transform.LocalScale.X);
                float drift = TowerLine.Drift(up.me.Transform, low.me.Transform).Length();
                worst = MathF.Max(worst, drift / width);
                Assert.True(drift <= width / 3, $"character {i} of {chain.Count} is {drift:F3} off the one below at {run.ballD:F2}");
                float rise = Vector3.Dot(up.me.Transform.Position - low.me.Transform.Position, low.Transform.Up);
                Assert.InRange(rise, 0.2f * low.height, low.height + 1e-3f);
            }
            float turn = TurnDegrees(run.ballD);
            straight |= turn < 1f;
            bend |= turn > 4f && chain.Count >= 5;
            tall |= chain.Count >= 12;
            return false;
        }, 60 * 40);
        Assert.True(straight && bend && tall, $"straight {straight}, bend {bend}, tall {tall}");
        // the walls knocked some off: their bodies fell from where the run had them
        var fallen = seen.Where(c => !c.IsDestroyed && c.IsRagdoll).ToList();
        Assert.NotEmpty(fallen);
        Assert.All(fallen, c => Assert.Equal(Vector3.Zero, c.me.Transform.LocalPosition));
    }
}
