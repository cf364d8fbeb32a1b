/*
 * Runs one colour tween on a headless host to check that an overshooting ease stays inside the
 * blend of its two colours and that a yoyo ends on the start colour.
 */
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.Tweens;

namespace Stackway.Tests.Engine.Tweens;

public sealed class ColorTweenTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host = new() { Step = 0.1 };

    public ColorTweenTests() => Runtime.RethrowExceptions = true;

    public void Dispose() => Runtime.RethrowExceptions = false;

    [Fact]
    public void Colour_blends_within_its_two_colours_and_yoyo_returns_to_the_start()
    {
        var colour = Color.Black;
        var samples = new List<Color>();
        Tween.To(() => colour, c => colour = c, Color.White, 0.5f).SetEase(Ease.OutBack)
            .SetLoops(2, LoopType.Yoyo).OnUpdate(() => samples.Add(colour));

        // Two 0.5 s cycles take 10 frames of 0.1 s; two extra frames show the colour stays put
        // afterwards.
        _host.RunFrames(12);
        Assert.All(samples, c => Assert.InRange(c.R, 0f, 1f)); // OutBack would overshoot past white
        Assert.Contains(samples, c => c.R == 1f);
        Assert.Equal(Color.Black, colour);
    }
}
