using System.Numerics;

namespace Furrow.Game;

/// <summary>
/// Default camera views of the two drivable machines, for their <see cref="CameraViews"/>. Both assume
/// the machine's origin on the ground under its middle and a rig whose pivot carries the camera
/// (vertical field of view about 55 degrees, landscape screen).
/// Order: 0 high, 1 chase, 2 cab. A machine placed by the level starts at view 1 (the chase view);
/// the camera button then goes cab, high, chase...
/// The outer rigs look at the machine's origin; the pivot tilt lifts the view so the machine sits low in
/// the picture and the ground ahead fills the rest. The cab views put the eye inside the cab, at the
/// windscreen, and look at a point on the ground well ahead (<see cref="CamConfig.lookAhead"/>), so the
/// picture is the field in front, not the machine's own roof.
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
        // Cab: the eye at the front of the cab, just past the windscreen and the exhaust stack (0.75 m ahead of
        // the middle, 2.4 m up), looking along the bonnet at the ground 12 m ahead: about 12 degrees down.
        new CamConfig { distance = -0.75f, height = 2.4f, rotationDamping = 20f, heightDamping = 20f, lookAhead = 12f, isChild = true },
    };

    /// <summary>Views for a harvester about 8 m long and 4 m high.</summary>
    public static CamConfig[] Harvester() => new[]
    {
        // High: 16 m back, 15 m up, looking 33 degrees down; over the roof to the crop 8 m past the header.
        new CamConfig { distance = 16f, height = 15f, rotationDamping = 2f, heightDamping = 1.5f, pivotRotation = new Vector3(-10f, 0f, 0f) },
        // Chase: 13 m back, 9 m up: over the 4 m grain tank to the crop 15 m past the header.
        new CamConfig { distance = 13f, height = 9f, rotationDamping = 2.5f, heightDamping = 2f, pivotRotation = new Vector3(-14f, 0f, 0f) },
        // Cab: the eye at the front of the cab, just past the windscreen (2.85 m ahead of the middle, 3.4 m up),
        // looking over the header (its ends in sight, to line up the next pass) at the crop 15 m ahead: about
        // 15 degrees down.
        new CamConfig { distance = -2.85f, height = 3.4f, rotationDamping = 20f, heightDamping = 20f, lookAhead = 15f, isChild = true },
    };
}
