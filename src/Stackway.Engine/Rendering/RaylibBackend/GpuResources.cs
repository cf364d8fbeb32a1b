namespace Stackway.Engine.Rendering.RaylibBackend;

/// <summary>What a render backend holds on the GPU at one moment: a count that climbs level after level is a leak.</summary>
/// <param name="Textures">Textures loaded or made from pixels, the font's atlas among them (not the render targets').</param>
/// <param name="Meshes">Meshes with a GPU copy, each once for plain and once for instanced drawing.</param>
/// <param name="MeshBuffers">Their uploaded parts (one per sub-mesh): what holds the vertex buffers.</param>
/// <param name="Shaders">Compiled shader programs.</param>
/// <param name="RenderTargets">Render textures.</param>
public readonly record struct GpuResources(int Textures, int Meshes, int MeshBuffers, int Shaders, int RenderTargets)
{
    public override string ToString() =>
        $"{Textures} textures, {Meshes} meshes ({MeshBuffers} buffers), {Shaders} shaders, {RenderTargets} render targets";
}
