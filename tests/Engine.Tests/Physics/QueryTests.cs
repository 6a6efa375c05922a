/*
 * Checks which colliders the static Physics queries report, and at what distance, for rays, lines,
 * swept spheres and overlap shapes. Most tests query the row of cubes that Lane sets up along +z,
 * so expected distances follow from the cubes' near faces; the others build their own ground or
 * post. The queries read the live scene of the HeadlessHost opened by the test, mostly without
 * stepping it, since new colliders are visible at once. Moving an existing collider is different:
 * it takes a step, a sync or the automatic sync to show.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +z from the origin: a box on "Ignore Raycast" at z = 1, a trigger at z = 3, a box on layer 8 at
    /// z = 5 and a body on layer 9 at z = 7 (all 1 m cubes, so their near faces are 0.5 m closer).
    /// </summary>
    private static void Lane()
    {
        PhysicsKit.Box("ignored", new Vector3(0f, 0f, 1f)).layer = LayerMask.IgnoreRaycastLayer;
        PhysicsKit.Box("trigger", new Vector3(0f, 0f, 3f), trigger: true);
        PhysicsKit.Box("wall8", new Vector3(0f, 0f, 5f)).layer = 8;
        var body = PhysicsKit.Box("body9", new Vector3(0f, 0f, 7f), mass: 1f);
        body.layer = 9;
        // Without this the body would fall off the z axis as soon as a test stepped the host.
        body.Body().useGravity = false;
    }

    /// <summary>
    /// The pair of rows with lengths 4.4 and 4.6 brackets the near face of wall8 at 4.5, so the
    /// first must miss and the second must hit. An empty mask hits nothing even with triggers
    /// included. A null name means no hit is expected, and the distance is then unused.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, float, string?, float> RayCases => new()
    {
        // mask, triggers, max distance, expected collider, expected distance
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "trigger", 2.5f },
        { Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, float.PositiveInfinity, "wall8", 4.5f },
        { Physics.AllLayers, QueryTriggerInteraction.Ignore, float.PositiveInfinity, "ignored", 0.5f },
        { 1 << 9, QueryTriggerInteraction.Collide, float.PositiveInfinity, "body9", 6.5f },
        { (1 << 8) | (1 << 9), QueryTriggerInteraction.Ignore, 4.4f, null, 0f },
        { (1 << 8) | (1 << 9), QueryTriggerInteraction.Ignore, 4.6f, "wall8", 4.5f },
        { 0, QueryTriggerInteraction.Collide, float.PositiveInfinity, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaysHonourMasksTriggersAndLength(int mask, QueryTriggerInteraction triggers, float maxDistance, string? expected, float distance)
    {
        using var host = new HeadlessHost();
        Lane();
        // The ray starts at the origin, half a metre before the first cube, so it begins outside
        // all of them.
        var hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Equal(distance, info.distance, 3);
        PhysicsKit.Near(new Vector3(0f, 0f, distance), info.point, 1e-3f, "point");
        // The normal points back against the ray, because it enters each cube through the face
        // nearest the origin.
        PhysicsKit.Near(-Vector3.UnitZ, info.normal, 1e-3f, "normal");
    }

    [Fact]
    public void ARayCanPassThroughEveryColliderOfOneBody()
    {
        using var host = new HeadlessHost();
        Lane();
        // A second box on the body, as a machine has several colliders on child objects.
        var body = GameObject.Find("body9")!;
        var child = new GameObject("body9-child");
        child.transform.SetParent(body.transform, false);
        // Relative to the body at z = 7, so this box spans z = 8 to 9, between the body's own box
        // and the one beyond. It has no Rigidbody of its own and so belongs to body9.
        child.transform.localPosition = new Vector3(0f, 0f, 1.5f);
        child.AddComponent<BoxCollider>();
        PhysicsKit.Box("beyond", new Vector3(0f, 0f, 12f));
        // Layer 9 for the body and layer 0 for the child and the box beyond, which keep the layer
        // a new object starts with. The child is therefore in the mask, and only the ignored body
        // can make the ray skip it.
        var mask = 1 << 9 | 1;
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out var hit, 100f, mask, QueryTriggerInteraction.Ignore));
        Assert.Equal("body9", hit.collider!.name);
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit, 100f, mask, QueryTriggerInteraction.Ignore,
            body.Body()));
        Assert.Equal("beyond", hit.collider!.name);
        // From z = 6 to the near face of the box beyond at 11.5.
        Assert.Equal(5.5f, hit.distance, 3);
        // Another body is not passed through.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out hit, 100f, mask, QueryTriggerInteraction.Ignore, null));
        Assert.Equal("body9", hit.collider!.name);
    }

    [Fact]
    public void TheGlobalTriggerSwitchAppliesWhenAQueryDoesNotSay()
    {
        using var host = new HeadlessHost();
        Lane();
        // A query that names no trigger mode follows this switch, so the first ray passes the
        // trigger and stops at wall8. The explicit Collide in the second ray overrides it.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall8", hit.collider!.name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.collider!.name);
    }

    [Fact]
    public void RaycastAllReportsEachColliderOnceNearestFirstAndLinecastStopsAtItsEnd()
    {
        using var host = new HeadlessHost();
        Lane();
        // AllLayers is needed to get the first cube, since the default raycast layers leave out
        // the "Ignore Raycast" layer.
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "ignored", "trigger", "wall8", "body9" }, hits.Select(h => h.collider!.name));
        Assert.Equal(new[] { 0.5f, 2.5f, 4.5f, 6.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal("body9", hits[3].rigidbody!.name);

        // The gap between wall8 and body9 runs from z = 5.5 to 6.5. A line ending at 6.4 stays
        // inside it, and one ending at 6.6 goes 0.1 m into the body.
        Assert.False(Physics.Linecast(new Vector3(0f, 0f, 5.6f), new Vector3(0f, 0f, 6.4f)));
        Assert.True(Physics.Linecast(new Vector3(0f, 0f, 5.6f), new Vector3(0f, 0f, 6.6f), out var hit));
        Assert.Equal("body9", hit.collider!.name);
        // A ray that starts inside a collider does not report it.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out hit));
        Assert.Equal("body9", hit.collider!.name);
    }

    [Fact]
    public void OverlapsFindWhatTouchesTheShapeAndRespectMasks()
    {
        using var host = new HeadlessHost();
        Lane();
        // The sphere covers z = 0.8 to 3.2 and so cuts into both neighbours. With radius 0.4 it
        // fits in the gap from 1.5 to 2.5. Unlike a plain raycast, an overlap without a mask also
        // reports the "Ignore Raycast" layer.
        var near = Physics.OverlapSphere(new Vector3(0f, 0f, 2f), 1.2f);
        Assert.Equal(new[] { "ignored", "trigger" }, near.Select(c => c.name));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, 2f), 0.4f));
        Assert.Equal(new[] { "ignored" }, Physics.OverlapSphere(new Vector3(0f, 0f, 2f), 1.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.name));
        // A long thin box turned 90 degrees about y lies along x and misses everything on the z lane ...
        var turned = Rotation.Euler(0f, 90f, 0f);
        // The sizes are half extents: turned, the box covers x = 0.6 to 3.4, while the cubes of
        // the lane end at x = 0.5.
        Assert.Empty(Physics.OverlapBox(new Vector3(2f, 0f, 5f), new Vector3(0.2f, 0.2f, 1.4f), turned));
        // ... while the same box unturned lies along z and reaches walls 8 and body 9.
        Assert.Equal(new[] { "wall8", "body9" }, Physics.OverlapBox(new Vector3(0f, 0f, 6f), new Vector3(0.2f, 0.2f, 0.6f), Quaternion.Identity).Select(c => c.name));
        // The box covers z = 5.4 to 6.6, 0.1 m into each neighbour, so here the mask alone removes
        // wall8.
        Assert.Equal(new[] { "body9" }, Physics.OverlapBox(new Vector3(0f, 0f, 6f), new Vector3(0.2f, 0.2f, 0.6f), Quaternion.Identity, 1 << 9).Select(c => c.name));
        var buffer = new Collider[1];
        // Two colliders match but the buffer holds one, so the result is the number written, not
        // the number found.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 2f), 1.2f, buffer));
        // The small sphere lies wholly inside wall8 and still counts as touching, whereas a ray
        // starting there would not report it.
        Assert.True(Physics.CheckSphere(new Vector3(0f, 0f, 5f), 0.1f));
    }

    [Fact]
    public void ATriangleMeshGroundIsHitFromAboveAndCarriesBodies()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("terrain");
        var plane = Primitives.CreatePlane(20f, 20f, 4, 4);
        var mesh = ground.AddComponent<MeshCollider>(m => m.sharedMesh = plane);
        // Set after the collider is added but before the first query, which already finds the
        // surface at y = 1: from y = 5 the distance is 4.
        ground.transform.position = new Vector3(0f, 1f, 0f);
        Assert.True(Physics.Raycast(new Vector3(3f, 5f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(mesh, hit.collider);
        Assert.Equal(4f, hit.distance, 3);
        PhysicsKit.Near(Vector3.UnitY, hit.normal, 1e-3f, "mesh normal");
        // Rays from below pass through the one-sided surface.
        Assert.False(Physics.Raycast(new Vector3(3f, -5f, 2f), Vector3.UnitY, 20f, Physics.DefaultRaycastLayers));
        var crate = PhysicsKit.Box("crate", new Vector3(2f, 3f, 2f), mass: 1f);
        host.FixedSteps(150);
        // The 1 m crate drops 1.5 m and rests on the surface at y = 1, so its centre settles at
        // 1.5.
        Assert.InRange(crate.transform.position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void QueriesSeeNewCollidersAtOnceAndMovedOnesAfterAStepOrASync()
    {
        using var host = new HeadlessHost();
        var post = PhysicsKit.Box("post", new Vector3(0f, 0f, 3f));
        // This query has to come before the move, so that the world already holds a pose for the
        // post that can go stale.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        post.transform.position = new Vector3(10f, 0f, 3f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _), "until a step or a sync the world keeps the last pose");
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(post.GetComponent<BoxCollider>(), hit.collider);
        post.transform.position = new Vector3(0f, 0f, 3f);
        host.FixedSteps(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // From here a query picks up moved transforms by itself, so the next ray misses without a
        // step or a SyncTransforms call.
        Physics.autoSyncTransforms = true;
        post.transform.position = new Vector3(-10f, 0f, 3f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ASphereCastStopsWhereTheSphereFirstTouches()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        Assert.True(Physics.SphereCast(new Vector3(0f, 5f, 0f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        // The distance is how far the sphere's centre travels, 5 minus the radius of 0.5, while
        // the reported point lies on the ground itself at y = 0.
        Assert.Equal(4.5f, hit.distance, 2);
        PhysicsKit.Near(Vector3.UnitY, hit.normal, 1e-3f, "normal");
        Assert.Equal(0f, hit.point.Y, 2);
    }
}
