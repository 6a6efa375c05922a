/*
 * Copies level rows into LevelProperty records and creates scene objects for their places. Build
 * makes one "Level Points" root under the given parent, one group per level below it, and calls
 * Marker for each checkpoint and start, so a record holds Transforms where the row held Spots. An
 * empty list yields the root and an empty array.
 */
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>Turns the level table into the game manager's level records, with marker objects for the places.</summary>
public static class LevelBuilder
{
    public static LevelProperty[] Build(Transform parent, IReadOnlyList<LevelData> levels)
    {
        var root = new GameObject("Level Points").transform;
        root.SetParent(parent, false);
        var records = new LevelProperty[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i];
            var group = new GameObject($"Level {data.Number}");
            group.transform.SetParent(root, false);
            var checkPoints = new CheckPoint[data.CheckPoints.Length];
            for (var c = 0; c < checkPoints.Length; c++)
            {
                var cp = data.CheckPoints[c];
                checkPoints[c] = new CheckPoint
                {
                    Point = Marker(group.transform, $"CheckPoint {c}", cp.Point),
                    isfinishPointActive = cp.FinishPointActive,
                    isPick = cp.IsPick,
                    VehicleID = cp.VehicleId,
                };
            }
            // The row's Number reaches only the group's name, so a record is identified by its
            // index, which follows the list's order.
            records[i] = new LevelProperty
            {
                levelTime = data.Seconds,
                levelGameObject = group,
                startPostion = Marker(group.transform, "Start", data.Start),
                CheckPoints = checkPoints,
                LevelDiscription = data.Description,
                Player = data.Player,
                CountRequire = data.CountRequire,
            };
        }
        return records;
    }

    private static Transform Marker(Transform parent, string name, Spot spot)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        // Spots are world coordinates, hence position and eulerAngles, not their local
        // counterparts: a parent away from the origin would otherwise shift each marker.
        t.position = spot.Position;
        t.eulerAngles = new System.Numerics.Vector3(0f, spot.Heading, 0f);
        return t;
    }
}
