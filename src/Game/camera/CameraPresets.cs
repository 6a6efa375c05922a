using System.Numerics;

namespace Furrow.Game;

/// <summary>
/// Default camera views of the two drivable machines, for their <see cref="CameraViews"/>. Both assume
/// the machine's origin on the ground under its middle and a rig whose pivot carries the camera
/// (vertical field of view about 55 degrees, landscape screen).
/// Order: 0 high, 1 chase, 2 cab. A machine placed by the level starts at view 1 (the chase view);
/// the camera button then goes cab, high, chase...
/// Every rig looks at the machine's origin; the pivot tilt lifts the view so the machine sits low in
/// the picture and the ground ahead fills the rest. In the cab views the look-at line is steep
/// (the eye is just behind the origin), so the pivot takes back most of that pitch, leaving the view
/// about 10 degrees below the horizon.
/// </summary>
public static class CameraPresets
{
    /// <summary>Views for a tractor about 4.2 m long and 3 m high.</summary>
    public static CamConfig[] Tractor() => new[]
    {
        // High: 13 m back, 10 m up, looking 30 degrees down: the machine, its implement and the field 8 m past the front.
        new CamConfig { distance = 13f, height = 10f, rotationDamping = 2f, heightDamping = 1.5f, pivotRotation = new Vector3(-8f, 0f, 0f) },
        // Chase: 9 m back and 5.5 m up, high enough to see over a 3 m roof to the ground 15 m past the front.
        new CamConfig { distance = 9f, height = 5.5f, rotationDamping = 3f, heightDamping = 2f, pivotRotation = new Vector3(-12f, 0f, 0f) },
        // Cab: the driver's eye, 0.6 m behind the middle and 2.5 m up, riding with the tractor.
        new CamConfig { distance = 0.6f, height = 2.5f, rotationDamping = 10f, heightDamping = 10f, pivotRotation = new Vector3(-67f, 0f, 0f), isChild = true },
    };

    /// <summary>Views for a harvester about 8 m long and 4 m high.</summary>
    public static CamConfig[] Harvester() => new[]
    {
        // High: 16 m back, 15 m up, looking 33 degrees down; over the roof to the crop 8 m past the header.
        new CamConfig { distance = 16f, height = 15f, rotationDamping = 2f, heightDamping = 1.5f, pivotRotation = new Vector3(-10f, 0f, 0f) },
        // Chase: 13 m back, 9 m up: over the 4 m grain tank to the crop 15 m past the header.
        new CamConfig { distance = 13f, height = 9f, rotationDamping = 2.5f, heightDamping = 2f, pivotRotation = new Vector3(-14f, 0f, 0f) },
        // Cab: the rig can only sit behind the origin, so the eye rides over the middle, 1.2 m above the
        // 4 m roof line, looking over the cab and the header to the crop from about 16 m past the front.
        new CamConfig { distance = 0.8f, height = 5.2f, rotationDamping = 10f, heightDamping = 10f, pivotRotation = new Vector3(-69f, 0f, 0f), isChild = true },
    };
}
