using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A named template: a builder that makes a fresh object tree. Instances wake (Awake, OnEnable) only
/// after the builder has finished, so the builder can set every field first.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool worldStays)
    {
        var rt = Runtime.Require();
        var ctx = rt.BeginBuild();
        GameObject root;
        try
        {
            root = new GameObject(name);
            _build(root);
            if (parent is not null)
                root.transform.SetParent(parent, worldStays);
            if (position is { } p)
                root.transform.position = p;
            if (rotation is { } r)
                root.transform.rotation = r;
        }
        finally
        {
            rt.EndBuild(ctx, goLive: true);
        }
        return root;
    }

    public override string ToString() => name;
}
