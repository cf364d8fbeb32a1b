using BenchmarkDotNet.Attributes;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering;
using Stackway.Engine.Scenes;

namespace Stackway.Bench;

/// <summary>
/// The CPU side of drawing the draw-level scene (collect, static batches, culling, instancing groups)
/// into the null backend, mid-road. Goal: at most 0.3 ms and no garbage a frame.
/// </summary>
[MemoryDiagnoser]
public class SceneDrawBench
{
    private HeadlessHost _host;
    private NullRenderBackend _gfx;

    [Params(true, false)]
    public bool Static;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var scene = DrawLevel.Build(new DrawLevel.Options { Static = Static });
        scene.Place(400f, 0);
        _gfx = new NullRenderBackend();
        // past the settling frames, so the batches are built
        for (int i = 0; i < 20; i++)
        {
            _host.Frame();
            DrawFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark]
    public void DrawFrame()
    {
        _gfx.BeginFrame();
        SceneRenderer.DrawMainCamera(_gfx);
        _gfx.EndFrame();
    }
}
