using Furrow.Engine.Backend;
using EngineTexture2D = Furrow.Engine.Texture2D;

namespace Furrow.Engine.Desktop;

/// <summary>
/// Renderers out of view are made ready to draw a few at a time: their meshes' GPU copies (or a ground grid's
/// map and looks), their textures' and their batches. A farm's far scenery (hill woods, roads, rail beyond the fog)
/// otherwise made these on the frame it first came into view, in play, as the machine drove towards it;
/// now they are made over the first frames behind the loading screen and the first seconds of play.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Renderers made ready per frame, so no frame takes all the uploads at once.</summary>
    internal const int PreparedPerFrame = 4;

    private int _preparedFrame = -1;
    private int _preparedThisFrame;

    private void PrepareOutOfView(Renderer renderer)
    {
        if (renderer is not MeshRenderer { DrawMesh: { } mesh } mr || mr.additionalVertexStreams is { IsAlive: true })
            return;
        var material = renderer.DrawMaterial;
        var coarse = GroundGridsCoarse && material.shaderKind == ShaderKind.Ground && !material.IsBlended;
        // The common case costs one look: a renderer whose mesh has its copy already.
        if (GpuResources.HasCopy(mesh, coarse))
            return;
        if (_preparedFrame != _frame)
        {
            _preparedFrame = _frame;
            _preparedThisFrame = 0;
        }
        if (_preparedThisFrame >= PreparedPerFrame)
            return;
        _preparedThisFrame++;

        // As a renderer in view is drawn (see Collect): the grid's map, else the mesh's copy.
        var weights = coarse ? GpuResources.GetGroundWeightMap(mesh, _frame) : null;
        var gpu = weights?.Mesh ?? GpuResources.GetMesh(mesh, null, _frame);
        var texture = material.mainTexture;
        if (texture is EngineTexture2D picture)
            GpuResources.TryGetTexture(picture, out _);
        if (gpu is null || material.IsBlended)
            return;
        if (material.shaderKind == ShaderKind.Ground)
            GroundLookSet.Of(mesh, null);
        var key = new BatchKey(gpu, material, texture);
        if (_batches.ContainsKey(key))
            return;
        _batches[key] = new Batch { Key = key, LastUsedFrame = _frame };
        // Room in a view's list of batches for every batch there is.
        if (_opaque.Capacity < _batches.Count)
            _opaque.Capacity = Math.Max(_batches.Count, _opaque.Capacity * 2);
    }
}
