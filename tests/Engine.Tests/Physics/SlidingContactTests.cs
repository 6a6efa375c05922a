using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// Bodies sliding over and along static shapes: they stay on top, keep level, glide over the joints
/// between static boxes laid side by side (and over triangle meshes), and still stop at real obstacles.
/// </summary>
public class SlidingContactTests
{
    public enum Shape
    {
        Box,
        Capsule,
        TwoCapsules,
        Cylinder,
    }

    public enum Floor
    {
        OneBox,
        Slabs,
        Mesh,
    }

    private sealed class Push : Behaviour
    {
        public Vector3 Force;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    private static PhysicMaterial Ice() => new("ice") { dynamicFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };

    private static Collider Static(string name, Vector3 centre, Vector3 size)
    {
        var c = PhysicsKit.Box(name, centre, size).GetComponent<BoxCollider>()!;
        c.sharedMaterial = Ice();
        return c;
    }

    /// <summary>A frictionless floor whose top is at y = 0, from x = -2 to 30.</summary>
    private static void Build(Floor floor)
    {
        switch (floor)
        {
            case Floor.OneBox:
                Static("floor", new Vector3(14f, -0.5f, 0f), new Vector3(32f, 1f, 6f));
                break;
            case Floor.Slabs:
                // 1 m slabs edge to edge: 32 joints under the path.
                for (var i = -2; i < 30; i++)
                    Static("slab" + i, new Vector3(i + 0.5f, -0.5f, 0f), new Vector3(1f, 1f, 6f));
                break;
            case Floor.Mesh:
                var go = new GameObject("mesh floor");
                go.transform.position = new Vector3(14f, 0f, 0f);
                var mesh = go.AddComponent<MeshCollider>();
                mesh.sharedMesh = Primitives.CreatePlane(32f, 6f, 32, 6);
                mesh.sharedMaterial = Ice();
                break;
        }
    }

    /// <summary>A 1 m wide, 0.4 m high body of 1 mass unit resting at the origin, long side along x.</summary>
    private static GameObject Body(Shape shape)
    {
        var go = new GameObject(shape.ToString());
        go.transform.position = new Vector3(0f, 0.2f, 0f);
        switch (shape)
        {
            case Shape.Box:
                go.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.4f, 1f));
                break;
            case Shape.Capsule:
                go.AddComponent<CapsuleCollider>(c =>
                {
                    c.radius = 0.2f;
                    c.height = 1.4f;
                    c.direction = 0;
                });
                break;
            case Shape.Cylinder:
                // Standing on its end: a disc 1 m across and 0.4 m high.
                go.AddComponent<CylinderCollider>(c =>
                {
                    c.radius = 0.5f;
                    c.height = 0.4f;
                });
                break;
            case Shape.TwoCapsules:
                foreach (var z in new[] { -0.3f, 0.3f })
                {
                    go.AddComponent<CapsuleCollider>(c =>
                    {
                        c.radius = 0.2f;
                        c.height = 1.4f;
                        c.direction = 0;
                        c.center = new Vector3(0f, 0f, z);
                    });
                }
                break;
        }
        go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>The far corner of the body's colliders' world box (how far it reaches in +x, +y, +z).</summary>
    private static Vector3 Reach(GameObject body)
    {
        var max = new Vector3(float.MinValue);
        foreach (var c in body.GetComponents<Collider>())
            max = Vector3.Max(max, c.bounds.max);
        return max;
    }

    [Fact]
    public void ABoxSlidingOverTheGroundStaysOnTopAndLevel()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = PhysicsKit.Box("box", new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 1f), mass: 1f);
        host.FixedSteps(10);
        var rb = box.Body();
        rb.velocity = new Vector3(6f, 0f, 0f);
        var lowest = float.MaxValue;
        var maxTilt = 0f;
        for (var i = 0; i < 40; i++)
        {
            host.FixedSteps(1);
            lowest = MathF.Min(lowest, box.transform.position.Y);
            maxTilt = MathF.Max(maxTilt, Rotation.Angle(Quaternion.Identity, box.transform.rotation));
        }
        Assert.True(lowest > 0.19f, $"the box sank into the ground while sliding: its centre went down to {lowest} m (0.2 m at rest)");
        Assert.True(maxTilt < 1f, $"the box rocked while sliding on flat ground, up to {maxTilt} degrees");
    }

    [Theory]
    [InlineData(Floor.OneBox, Shape.Box)]
    [InlineData(Floor.Slabs, Shape.Box)]
    [InlineData(Floor.Slabs, Shape.Capsule)]
    [InlineData(Floor.Slabs, Shape.TwoCapsules)]
    [InlineData(Floor.Mesh, Shape.Box)]
    [InlineData(Floor.Slabs, Shape.Cylinder)]
    [InlineData(Floor.Mesh, Shape.Capsule)]
    public void ABodyGlidesOverTheJointsOfTheFloorWithoutCatching(Floor floor, Shape shape)
    {
        using var host = new HeadlessHost();
        Build(floor);
        var body = Body(shape);
        host.FixedSteps(20);
        var rb = body.Body();
        rb.velocity = new Vector3(6f, 0f, 0f);
        var slowest = float.MaxValue;
        var bump = 0f;
        for (var i = 0; i < 75; i++) // 1.5 s: 9 m, over 9 joints of the slabs
        {
            host.FixedSteps(1);
            slowest = MathF.Min(slowest, rb.velocity.X);
            bump = MathF.Max(bump, MathF.Abs(rb.velocity.Y));
        }
        Assert.True(slowest > 5.9f, $"the {shape} caught on the {floor} floor: its speed fell to {slowest} m/s from 6");
        Assert.True(bump < 0.25f, $"the {shape} was thrown up by the {floor} floor at {bump} m/s");
        Assert.InRange(body.transform.position.X, 8.8f, 9.1f);
    }

    [Theory]
    [InlineData(Shape.Box, 0f)]
    [InlineData(Shape.Box, 30f)]
    [InlineData(Shape.Capsule, 0f)]
    [InlineData(Shape.TwoCapsules, 0f)]
    [InlineData(Shape.TwoCapsules, -50f)]
    [InlineData(Shape.Cylinder, 0f)]
    public void ABodyPushedAtAnAngleSlidesAlongAFenceOfRunsEndToEnd(Shape shape, float yaw)
    {
        using var host = new HeadlessHost();
        Static("floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f));
        // 2 m runs, 1 m high, 0.2 m thick, end to end along the fence's x: their near faces at z = 1.4.
        // The whole layout (fence, body, push) is turned by the yaw.
        var turn = Rotation.Euler(0f, yaw, 0f);
        for (var i = -1; i < 16; i++)
        {
            var run = Static("fence" + i, Vector3.Transform(new Vector3(i * 2f, 0.5f, 1.5f), turn), new Vector3(2f, 1f, 0.2f));
            run.transform.rotation = turn;
        }
        var body = Body(shape);
        body.transform.rotation = turn;
        var angle = 70f * MathF.PI / 180f;
        body.AddComponent<Push>().Force = Vector3.Transform(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 10f, turn);
        host.FixedSteps(100); // 2 s
        // Frictionless: 3.42 m/s² along the fence, 6.8 m in 2 s.
        var local = Vector3.Transform(body.transform.position, Quaternion.Inverse(turn));
        Assert.True(local.X > 6.3f, $"the {shape} caught on a joint of the fence: it got to x = {local.X} m of 6.8");
        var halfDepth = shape == Shape.Capsule ? 0.2f : 0.5f; // a cylinder's radius is 0.5 too
        Assert.True(local.Z + halfDepth < 1.42f, $"the {shape} went into the fence: its side at z = {local.Z + halfDepth}");
        if (shape == Shape.Cylinder)
            return; // round seen from above: free to spin
        var heading = Vector3.Transform(Vector3.Transform(Vector3.UnitX, body.transform.rotation), Quaternion.Inverse(turn));
        Assert.True(heading.X > MathF.Cos(3f * MathF.PI / 180f), $"it slid straight, without turning: its long axis points along {heading}");
    }

    public enum Obstacle
    {
        Step,
        FenceEnd,
        Wall,
    }

    [Theory]
    [InlineData(Obstacle.Step, Shape.Box)]
    [InlineData(Obstacle.FenceEnd, Shape.Box)]
    [InlineData(Obstacle.Wall, Shape.Box)]
    [InlineData(Obstacle.Wall, Shape.Capsule)]
    public void RealObstaclesStillStopABody(Obstacle obstacle, Shape shape)
    {
        using var host = new HeadlessHost();
        Build(Floor.Slabs);
        switch (obstacle)
        {
            case Obstacle.Step:
                // A slab 15 cm proud of the floor from x = 3.
                Static("step", new Vector3(5f, -0.35f, 0f), new Vector3(4f, 1f, 6f));
                break;
            case Obstacle.FenceEnd:
                // A fence of two runs along the path, its open end facing the body (a round body slides off it).
                Static("run a", new Vector3(4f, 0.5f, 0f), new Vector3(2f, 1f, 0.2f));
                Static("run b", new Vector3(6f, 0.5f, 0f), new Vector3(2f, 1f, 0.2f));
                break;
            default:
                // A wall standing on the floor across the path, built of two runs side by side.
                Static("wall a", new Vector3(3.1f, 0.5f, -1.5f), new Vector3(0.2f, 1f, 3f));
                Static("wall b", new Vector3(3.1f, 0.5f, 1.5f), new Vector3(0.2f, 1f, 3f));
                break;
        }
        var body = Body(shape);
        body.AddComponent<Push>().Force = new Vector3(10f, 0f, 0f);
        host.FixedSteps(150); // 3 s: free it would reach x = 45
        // Everything stands from x = 3 (a capsule pushed tip first into a frictionless wall turns and lies along it).
        Assert.InRange(Reach(body).X, 2.8f, 3.03f);
        Assert.True(body.transform.position.Y < 0.3f, $"the {shape} climbed the {obstacle}: y = {body.transform.position.Y}");
    }
}
