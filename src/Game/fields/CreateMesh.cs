using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Puts designer-saved extra vertex data (painted vertex colours) onto the own mesh renderer at start.</summary>
public class CreateMesh : Behaviour
{
    private MeshRenderer? _meshRenderer;

    /// <summary>The mesh holding the extra vertex data.</summary>
    public Mesh? m_AdditionalVertexStreamMesh;

    /// <summary>Where the extra data is kept; when set it wins over <see cref="m_AdditionalVertexStreamMesh"/>.</summary>
    public MeshSaved? SavedMesh;

    protected override void Start()
    {
        if (SavedMesh is not null)
            m_AdditionalVertexStreamMesh = SavedMesh.additionalVertexStreams;
        SetAdditionalVertexStreamsMesh(m_AdditionalVertexStreamMesh);
    }

    /// <summary>Stores <paramref name="mesh"/> and hands it to the own mesh renderer as its extra vertex streams.</summary>
    public void SetAdditionalVertexStreamsMesh(Mesh? mesh)
    {
        m_AdditionalVertexStreamMesh = mesh;
        if (!Alive(_meshRenderer))
            _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshRenderer is not null)
            _meshRenderer.additionalVertexStreams = mesh;
    }
}
