namespace Furrow.Engine;

/// <summary>
/// Remembers whether an object has any behaviour (something to send contact callbacks to), rescanning only
/// when its component list changed: contact pairs between plain objects (field tiles, fences) then cost no
/// callback work at all.
/// </summary>
internal struct BehaviourScan
{
    private int _count;
    private Component? _last;
    private GameObject? _object;
    private bool _has;

    public bool Has(GameObject go)
    {
        var comps = go.Components;
        var n = comps.Count;
        var last = n > 0 ? comps[n - 1] : null;
        if (go != _object || n != _count || last != _last)
        {
            _object = go;
            _count = n;
            _last = last;
            _has = false;
            for (var i = 0; i < n; i++)
            {
                if (comps[i] is Behaviour)
                {
                    _has = true;
                    break;
                }
            }
        }
        return _has;
    }
}
