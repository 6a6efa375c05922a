using Furrow.Engine;

namespace Furrow.Game;

public partial class vo_Trailler
{
    /// <summary>One wheel of a chassis. The collider and its visual wheel are children of the same parent.</summary>
    [Serializable]
    public sealed class Wheel
    {
        public vo_WheelCollider? wheelCollider;

        /// <summary>The visual wheel; takes the collider's local pose every fixed step.</summary>
        public Transform? wheelTransform;

        /// <summary>A visual part beside the wheel that the chassis leaves where it is.</summary>
        public Transform? caliperTransform;
    }
}
