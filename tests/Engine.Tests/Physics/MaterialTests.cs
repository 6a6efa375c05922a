/*
 * Checks by simulation how the materials of two touching colliders make bodies slide, stick or
 * bounce. Each test opens a HeadlessHost, builds a small scene, and those about motion advance it
 * in fixed steps and judge the speed or position that results. Friction is recovered by
 * MeasuredFriction from the speed a sliding body loses, with Surface supplying the materials and
 * Slab the usual bodies. PhysicsKit.Ground has to run before PhysicsKit.GroundCollider, because
 * the latter finds the ground by its name.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

public class MaterialTests
{
    /// <summary>
    /// Gravity in m/s² as MeasuredFriction assumes it. It has to match the simulated world, or each
    /// measured coefficient is off by the ratio of the two.
    /// </summary>
    private const float G = 9.81f;

    /// <summary>
    /// Adds the same force again in each FixedUpdate, so the push lasts as long as the test keeps
    /// stepping. It needs a Rigidbody on its own object, which Slab provides.
    /// </summary>
    private sealed class Push : Behaviour
    {
        public Vector3 Force;

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>
    /// Static and dynamic friction get the same value, so a test has one coefficient to predict
    /// whether the box is sliding or held.
    /// </summary>
    private static PhysicMaterial Surface(float friction, PhysicMaterialCombine combine = PhysicMaterialCombine.Average) =>
        new("surface") { dynamicFriction = friction, staticFriction = friction, frictionCombine = combine };

    /// <summary>A flat 1 x 0.4 x 1 box resting on a surface whose top is at y = 0.</summary>
    private static GameObject Slab(string name, Vector3 at, PhysicMaterial? material)
    {
        // The centre is raised by half the 0.4 m height, so the given point is the middle of the
        // underside. Passing a mass is what makes PhysicsKit.Box add the Rigidbody.
        var box = PhysicsKit.Box(name, at + new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 1f), mass: 1f);
        box.GetComponent<BoxCollider>()!.sharedMaterial = material;
        return box;
    }

    /// <summary>Friction coefficient a box sliding at 6 m/s shows: its deceleration over 0.5 s over g.</summary>
    private static float MeasuredFriction(HeadlessHost host, GameObject box)
    {
        // Lets the body settle on the ground first, so that the measured steps run with the
        // contact in place.
        host.FixedSteps(10);
        var rb = box.Body();
        rb.velocity = new Vector3(6f, 0f, 0f);
        host.FixedSteps(25);
        // Friction slows the box by coefficient times g, whatever its mass. At 0.4 it loses 0.4 *
        // 9.81 * 0.5 = 1.96 m/s, and 1.96 / 4.905 gives 0.4 back. The box must still be sliding at
        // the end, so the method can't read more than 6 / 4.905, about 1.22.
        return (6f - rb.velocity.X) / (G * 0.5f);
    }

    /// <summary>
    /// When the two combine modes differ, one of them wins for the pair. The rows show Minimum
    /// beating Average, Multiply beating both Average and Minimum, and Maximum beating Minimum. In
    /// the sixth row Multiply gives 0.5 * 0.1 = 0.05, where Minimum would give 0.1, a gap wider
    /// than the 0.03 tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.6f, PhysicMaterialCombine.Average, -1f, PhysicMaterialCombine.Average, 0.6f)] // both default
    [InlineData(0.2f, PhysicMaterialCombine.Average, 0.6f, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(0.2f, PhysicMaterialCombine.Minimum, 0.6f, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(0.2f, PhysicMaterialCombine.Maximum, 0.6f, PhysicMaterialCombine.Minimum, 0.6f)]
    [InlineData(0.5f, PhysicMaterialCombine.Multiply, 0.6f, PhysicMaterialCombine.Average, 0.3f)]
    [InlineData(0.5f, PhysicMaterialCombine.Multiply, 0.1f, PhysicMaterialCombine.Minimum, 0.05f)]
    [InlineData(0.0f, PhysicMaterialCombine.Minimum, -1f, PhysicMaterialCombine.Average, 0.0f)] // ice under a default box
    public void SlidingFrictionCombinesTheTwoCollidersMaterials(
        float groundFriction, PhysicMaterialCombine groundCombine, float boxFriction, PhysicMaterialCombine boxCombine, float expected)
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        PhysicsKit.GroundCollider().sharedMaterial = Surface(groundFriction, groundCombine);
        // A negative friction in a row means no material at all, so the box falls back to the
        // default, which the first row expects to act as 0.6 with Average.
        var box = Slab("box", Vector3.Zero, boxFriction < 0f ? null : Surface(boxFriction, boxCombine));
        Assert.Equal(expected, MeasuredFriction(host, box), 0.03f);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ABoxSlidesFarOnIceAndStopsSoonOnRoughGroundOfOneStaticObject()
    {
        using var host = new HeadlessHost();
        // One static object, two strips with their own surfaces: each contact takes its own collider's material.
        var yard = new GameObject("yard");
        // Half the strips' 1 m thickness below zero, which puts their top faces at y = 0, where
        // Slab expects the surface.
        yard.transform.position = new Vector3(0f, -0.5f, 0f);
        yard.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(100f, 1f, 4f);
            b.center = new Vector3(0f, 0f, -3f);
            b.sharedMaterial = Surface(0.02f, PhysicMaterialCombine.Minimum);
        });
        yard.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(100f, 1f, 4f);
            b.center = new Vector3(0f, 0f, 3f);
            b.sharedMaterial = Surface(0.9f, PhysicMaterialCombine.Maximum);
        });
        // Both boxes have no material, so the strip's mode decides: Minimum keeps 0.02 on the ice
        // and Maximum keeps 0.9 on the rough strip.
        var onIce = Slab("on ice", new Vector3(0f, 0f, -3f), null);
        var onRough = Slab("on rough", new Vector3(0f, 0f, 3f), null);
        host.FixedSteps(10);
        onIce.Body().velocity = new Vector3(6f, 0f, 0f);
        onRough.Body().velocity = new Vector3(6f, 0f, 0f);
        host.FixedSteps(100); // 2 s
        // Ice takes 0.02 * 9.81 * 2 = 0.39 m/s in 2 s, leaving about 5.6 m/s after some 11.6 m.
        // Rough ground brakes at 8.8 m/s², which stops the box after about 0.7 s and 2 m.
        Assert.True(onIce.Body().velocity.X > 5.4f, $"on ice the box keeps its speed, got {onIce.Body().velocity.X} m/s");
        Assert.True(onIce.transform.position.X > 11f, $"and slides far, got {onIce.transform.position.X} m");
        Assert.True(MathF.Abs(onRough.Body().velocity.X) < 0.05f, $"on rough ground it has stopped, got {onRough.Body().velocity.X} m/s");
        Assert.True(onRough.transform.position.X < 2.5f, $"within about 2 m, got {onRough.transform.position.X} m");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoxPushedAtAnAngleIntoAStaticWallSlidesAlongItWhenSlippery(bool slippery)
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        // Frictionless ground, so only the wall holds the box back.
        PhysicsKit.GroundCollider().sharedMaterial = Surface(0f, PhysicMaterialCombine.Minimum);
        var wall = PhysicsKit.Box("fence", new Vector3(0f, 0.5f, 1f), new Vector3(40f, 1f, 0.2f));
        Assert.Null(wall.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The fence keeps the default material. The slippery box's Minimum brings the pair down to
        // 0.02, while two defaults give 0.6, more than the 0.36 needed to hold.
        var box = Slab("box", Vector3.Zero, slippery ? Surface(0.02f, PhysicMaterialCombine.Minimum) : null);
        // 10 N at 70 degrees to the wall: 9.4 N into it, 3.4 N along it (needs friction 0.36 to hold).
        var angle = 70f * MathF.PI / 180f;
        box.AddComponent<Push>().Force = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 10f;
        host.FixedSteps(50);
        // Movement along the wall counts only from here, after the box has crossed the gap and
        // come to rest against the fence or begun to slide along it.
        var x1 = box.transform.position.X;
        // The fence's near face is at z = 0.9 and the box is 0.5 m deep from its centre, so
        // contact puts the centre at z = 0.4.
        Assert.InRange(box.transform.position.Z, 0.35f, 0.45f); // against the wall
        host.FixedSteps(50);
        var along = box.transform.position.X - x1;
        if (slippery)
            Assert.True(along > 2f, $"the slippery box slides along the wall, moved {along} m in 1 s");
        else
            Assert.True(along < 0.05f, $"the default box sticks to the wall, moved {along} m in 1 s");
    }

    [Theory]
    [InlineData(0.6f, 0.2f, 0.675f)] // the rough runner carries three quarters of the weight
    [InlineData(0.2f, 0.6f, 0.225f)] // a quarter
    public void EachColliderOfOneBodyTouchesWithItsOwnMaterial(float roughWidth, float icyWidth, float expected)
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        // A sled on two runners 1.2 m apart: a rough one (friction 0.9) and an icy one (0). Each carries the
        // weight its size puts on it, and only the rough one brakes: the sled slows at 0.9 g times its share.
        var sled = new GameObject("sled");
        sled.transform.position = new Vector3(0f, 0.1f, 0f);
        sled.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(1.6f, 0.2f, roughWidth);
            b.center = new Vector3(0f, 0f, -0.6f);
            b.sharedMaterial = Surface(0.9f, PhysicMaterialCombine.Maximum);
        });
        sled.AddComponent<BoxCollider>(b =>
        {
            b.size = new Vector3(1.6f, 0.2f, icyWidth);
            b.center = new Vector3(0f, 0f, 0.6f);
            b.sharedMaterial = Surface(0f, PhysicMaterialCombine.Minimum);
        });
        // No centre of mass is set, so it follows from the two boxes. With widths 0.6 and 0.2 it
        // lies at z = -0.3, which puts 0.9 / 1.2 = 0.75 of the weight on the rough runner: 0.75 *
        // 0.9 = 0.675.
        sled.AddComponent<Rigidbody>();
        Assert.Equal(expected, MeasuredFriction(host, sled), 0.04f);
    }

    [Fact]
    public void ChangingAMaterialReachesContactsThatAlreadyExist()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = Slab("box", Vector3.Zero, null);
        host.FixedSteps(10);
        // The contact with the ground exists already; the new surface must reach it.
        PhysicsKit.GroundCollider().material.dynamicFriction = 0f;
        // The mode has to change too: under Average, 0 against the box's default 0.6 would still
        // give 0.3.
        PhysicsKit.GroundCollider().material.frictionCombine = PhysicMaterialCombine.Minimum;
        Assert.Equal(0f, MeasuredFriction(host, box), 0.02f);
    }

    [Fact]
    public void MaterialGivesEachColliderItsOwnCopyAndSharedMaterialIsShared()
    {
        using var host = new HeadlessHost();
        var shared = Surface(0.3f);
        var a = PhysicsKit.Box("a", Vector3.Zero).GetComponent<BoxCollider>()!;
        var b = PhysicsKit.Box("b", Vector3.One).GetComponent<BoxCollider>()!;
        Assert.Null(a.sharedMaterial);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material swaps a private copy into this collider, so sharedMaterial now returns
        // that copy as well, and b still holds the shared one. A second read returns the same
        // copy.
        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(0.3f, own.dynamicFriction);
        own.dynamicFriction = 0.9f;
        Assert.Equal(0.3f, b.sharedMaterial!.dynamicFriction);
        Assert.Same(own, a.material);
    }

    [Fact]
    public void BouncinessMakesABoxBounce()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        PhysicsKit.GroundCollider().sharedMaterial = new PhysicMaterial("rubber") { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum };
        var box = Slab("box", new Vector3(0f, 2f, 0f), null);
        var top = 0f;
        var landed = false;
        for (var i = 0; i < 100; i++)
        {
            host.FixedSteps(1);
            var v = box.Body().velocity.Y;
            // Stays true once the box has moved up faster than 1 m/s. Until then heights are
            // ignored, or the 2.2 m starting height would pass as the top of the bounce.
            landed |= v > 1f;
            if (landed)
                top = MathF.Max(top, box.transform.position.Y);
        }
        Assert.True(landed, "the box bounced up");
        // The box lands at about 6.3 m/s and leaves at 0.8 of that, which lifts it 0.64 of the 2 m
        // drop. Its centre should peak near 0.2 + 1.28 = 1.48 m.
        Assert.True(top > 1f, $"it came back up well over a metre of its 2 m fall, got {top} m");
    }
}
