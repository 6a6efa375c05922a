using Furrow.Engine;

namespace Furrow.Game;

/// <summary>What both contact relays do when they are created.</summary>
internal static class ContactRelay
{
    /// <summary>A relay's own body must not fall or move: gravity off, all six degrees of freedom frozen.</summary>
    public static void PinBody(GameObject go)
    {
        var body = go.GetComponent<Rigidbody>();
        if (body is null)
            return;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
    }
}
