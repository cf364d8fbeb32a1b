using System.Numerics;
using Stackway.Cameras;
using Stackway.Core;
using Stackway.Tests.Game.Character;
using Cam = Stackway.Engine.Rendering.Camera;

namespace Stackway.Tests.Game.Cameras;

/// <summary>The run view as a lone runner heads for the second level's first wall, many times its height.</summary>
public class WallViewTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>Below the HUD's top row (the level badges and the progress bar), as a share of the height from the top.</summary>
    private const float UnderTopRow = 0.12f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]
    [InlineData(344, 612)]
    public void A_wall_that_ends_the_run_has_its_top_in_view_for_the_last_stretch_before_it(int w, int h)
    {
        using var f = new RunFixture(1);
        var screen = new Vector2(w, h);
        Stackway.Engine.UI.Canvas.ScreenSize = screen;
        f.Play();
        var g = RunFixture.G;
        float from = 12f, seen = float.PositiveInfinity;
        for (int n = 0; f.Won == null && n < 60 * 30; n++)
        {
            f.Host.Frame();
            float ahead = g.cutOffD[0] - g.Run.ballD;
            if (ahead > from || f.Won != null) continue;
            var top = g.path.GetPointAtDistance(g.cutOffD[0]) + Vector3.UnitY * g.cutOffHeight[0];
            Assert.True(Cam.Main.WorldToScreenPoint(top, screen, out var px), $"behind the view {ahead:F2} before it");
            Assert.True(px.Y >= UnderTopRow * h && px.Y <= h, $"the top at {px.Y / h:F3} of the height {ahead:F2} before the wall");
            seen = MathF.Min(seen, ahead);
        }
        Assert.Equal(GameManager.CauseWallHit, f.EndCause);
        Assert.Single(g.Run.theChain);
        Assert.True(g.cutOffHeight[0] > 4 * g.ballHeight);
        Assert.True(seen < 0.5f, $"the last look was {seen:F2} before the wall");
    }
}
