namespace Furrow.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. <see cref="sharedMesh"/> may be
/// shared; the first read of <see cref="mesh"/> gives this object its own copy to change freely.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _owns;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owns = false;
        }
    }

    /// <summary>This object's own mesh (copied from the shared one on first read; null when there is none).</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_owns && _mesh is not null)
            {
                _mesh = _mesh.Clone();
                _owns = true;
            }
            return _mesh;
        }
        set
        {
            _mesh = value;
            _owns = value is not null;
        }
    }
}
