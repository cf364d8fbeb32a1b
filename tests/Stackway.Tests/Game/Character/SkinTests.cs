/*
 * Compares the looks of the skins pair by pair and fails when two of them would be hard to tell
 * apart in a run. Differences scores a pair from 0 to 5, and the test wants at least 2 for every
 * pair, the three special looks included.
 */
using Stackway.Engine.Rendering;
using Stackway.Level;
using Stackway.Level.Looks;

namespace Stackway.Tests.Game.Character;

public sealed class SkinTests
{
    private static float Distance(Color a, Color b)
        => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    // what tells two figures apart from the run's camera: the big coloured areas and the silhouette
    private static int Differences(SkinLook a, SkinLook b)
    {
        int n = 0;
        if (Distance(a.Shirt, b.Shirt) > 0.25f) n++;
        if (Distance(a.Pants, b.Pants) > 0.25f) n++;
        // Headwear and its colour share one point: the colour counts only when the headwear
        // matches, and the hair colour stands in where a look has no accent.
        if (a.Headwear != b.Headwear) n++;
        else if (Distance(a.Accent ?? a.Hair, b.Accent ?? b.Hair) > 0.25f) n++;
        if (a.Extra != b.Extra) n++;
        if (MathF.Abs(a.Width - b.Width) > 0.05f || MathF.Abs(a.HeadScale - b.HeadScale) > 0.05f) n++;
        return n;
    }

    [Fact]
    public void Every_skin_differs_from_every_other_in_at_least_two_ways_people_see()
    {
        var looks = Enumerable.Range(0, LevelTemplates.SkinCount).Select(CharacterLooks.ForSkin)
            .Concat(new[] { CharacterLooks.Big, CharacterLooks.Rabbit, CharacterLooks.Astronaut }).ToArray();
        Assert.True(LevelTemplates.SkinCount >= 24);
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
                Assert.True(Differences(looks[i], looks[j]) >= 2, $"looks {i} and {j} are too alike");
    }
}
