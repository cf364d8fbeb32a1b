/*
 * Checks how SkinIcons makes pictures of the character prefabs: one per prefab, kept between
 * calls, queued by the asking call and drawn a few at a time by later host frames. The backend
 * reaches SkinIcons through a static property, so the constructor sets it and Dispose clears it
 * again for the next test.
 */
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Level;
using Stackway.Level.Looks;
using Stackway.Shop;

namespace Stackway.Tests.Game.Shop;

public sealed class SkinIconsTests : IDisposable
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host = new();
    private readonly NullRenderBackend _backend = new();

    public SkinIconsTests()
    {
        SkinIcons.Backend = _backend;
    }

    /// <summary>
    /// Forget comes before the backend is cleared and disposed, so the pictures are dropped while
    /// the renderer they were made with still exists.
    /// </summary>
    public void Dispose()
    {
        SkinIcons.Forget();
        SkinIcons.Backend = null;
        Runtime.Reset();
        _backend.Dispose();
    }

    [Fact]
    public void EverySkinGetsOnePictureTakenOncePerRendererWithNothingLeftInTheScene()
    {
        var characters = LevelTemplates.Shared.ballPrefabs;
        int objects = Runtime.FindObjectsOfType<MeshRenderer>().Count;
        // Renders is a running count, so the test compares it with this earlier value; two calls
        // may raise it by one only.
        int before = SkinIcons.Renders;

        var icons = SkinIcons.For(characters);
        var again = SkinIcons.For(characters);

        Assert.Equal(characters.Length, icons.Length);
        Assert.Same(icons, again);
        Assert.Equal(before + 1, SkinIcons.Renders);
        Assert.All(icons, s => Assert.Equal(SkinIcons.Look.Size, s.TextureWidth));
        Assert.Equal(characters.Length, icons.Select(s => s.Texture).Distinct().Count());
        // none is drawn on the asking frame: a few each frame after it
        Assert.Equal(0, _backend.Stats.Views3D);
        _host.Frame();
        Assert.Equal(characters.Length - SkinIcons.PerFrame, SkinIcons.WaitingCount);
        Assert.Equal(SkinIcons.PerFrame, _backend.Stats.Views3D);
        // One frame per character is allowed, which is enough even at one picture a frame.
        Assert.True(_host.StepUntil(() => SkinIcons.WaitingCount == 0, characters.Length));
        // a figure was drawn into every picture
        Assert.Equal(characters.Length, _backend.Stats.Views3D);
        Assert.True(_backend.Stats.ItemsDrawn >= characters.Length);
        Assert.Equal(characters.Length, _backend.LiveRenderTargets);
        Assert.Equal(objects, Runtime.FindObjectsOfType<MeshRenderer>().Count);
    }

    [Fact]
    public void WithoutARendererThereAreNoPictures()
    {
        SkinIcons.Backend = null;
        Assert.Empty(SkinIcons.For(LevelTemplates.Shared.ballPrefabs));
    }
}
