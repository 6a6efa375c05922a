/*
 * Runs a whole trailer level and checks that the trailer stands at its bay, on its wheels, without
 * creeping. The position taken after the first three seconds is the reference for the next twenty.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.vehicles;

public class TrailerAtItsBayTests
{
    [Fact]
    public void OnATrailerLevelTheTrailerStandsAtItsBayOnItsWheelsAndStaysThere()
    {
        using var f = new GameplayFixture(3);
        f.Run(1f);
        var chassis = EngineObject.FindObjectOfType<vo_Trailler>();
        Assert.NotNull(chassis);
        Assert.Same(chassis.GetComponent<vo_Kipper>(), f.Gm.kipper);
        var body = chassis.Body!;
        f.Run(2f);
        var at = chassis.transform.position;
        // Compared in the ground plane, because the height depends on how far the suspension has
        // settled.
        Assert.True(Vector2.Distance(new Vector2(Content.LevelTable.TrailerBay.X, Content.LevelTable.TrailerBay.Z), new Vector2(at.X, at.Z)) < 0.05f, $"the trailer stands at {at}");
        f.Run(20f);
        var drift = Vector3.Distance(at, chassis.transform.position);
        Assert.True(drift < 0.01f, $"the parked trailer moved {drift * 100f:F2} cm");
        Assert.True(float.IsFinite(body.velocity.X) && float.IsFinite(body.position.Y));
        Assert.All(chassis.wheels, w => Assert.True(w.wheelCollider!.IsGrounded, w.wheelCollider.name));
        // The whole level is running and may log other things, so the messages are filtered by
        // words that concern the trailer.
        Assert.DoesNotContain(f.Host.Warnings, m => m.Contains("Wheel") || m.Contains("Trailer"));
        Assert.DoesNotContain(f.Host.Errors, m => m.Contains("Wheel") || m.Contains("Trailer") || m.Contains("COM"));
    }
}
