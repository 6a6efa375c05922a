using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A designer data asset: extra vertex data (colours painted at design time) for one mesh renderer.</summary>
public class MeshSaved
{
    /// <summary>A mesh with the drawn mesh's vertex count whose streams replace the drawn ones.</summary>
    public Mesh? additionalVertexStreams;
}
