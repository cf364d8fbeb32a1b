using Stackway.Core;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;

namespace Stackway.Scenes;

/// <summary>The game's scenes by name, and the interface drawing every frame.</summary>
public static class GameScenes
{
    public const string Boot = SceneNames.Boot;
    public const string Main = SceneNames.Main;
    public const string Gift = SceneNames.Gift;
    public const string Hotel = SceneNames.Hotel;
    public const string MemoryCheck = SceneNames.MemoryCheck;

    public static void RegisterAll()
    {
        SceneManager.Register(Boot, BootScene.Build);
        SceneManager.Register(Main, MainScene.Build);
        SceneManager.Register(Gift, GiftScene.Build);
        SceneManager.Register(Hotel, HotelScene.Build);
        SceneManager.Register(MemoryCheck, _ => { });
    }

    private static ref BackendPainter? _painter => ref _painterSlot.Ref;
    private static readonly GameLocal<BackendPainter?> _painterSlot = new();

    /// <summary>The window's renderer, once it has drawn a frame; null headless.</summary>
    public static IRenderBackend? Renderer => _rendererSlot.Value;
    private static readonly GameLocal<IRenderBackend?> _rendererSlot = new();

    /// <summary>Paints every canvas over the 3D view (the window host calls it each frame).</summary>
    public static void DrawInterface(IRenderBackend backend)
    {
        if (_painter == null || !_painter.Uses(backend)) _painter = new BackendPainter(backend);
        _rendererSlot.Value = backend;
        UiRenderer.Paint(_painter);
    }
}
