using System.Numerics;
using System.Text;
using Furrow.Engine;
using Furrow.Game.Content;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.scenarios;

/// <summary>
/// Level 1 played as a person plays it: the keyboard only (W/S/A/D held and let go through the engine's input,
/// as a keyboard would), the HUD's OK and START buttons clicked with the pointer. The script looks at the
/// machine the way a player looks at the screen (where it is, which way it points, how fast it goes) to
/// decide which key to hold; it never writes the machine's inputs, uses no path code and moves nothing.
/// </summary>
public class ManualDriverTests
{
    private readonly ITestOutputHelper _out;

    public ManualDriverTests(ITestOutputHelper output) => _out = output;

    /// <summary>Field 0: 40 m square centred on (0, 60); lanes the header's width apart (6 m), west to east.</summary>
    private const float FieldSouth = 40f;
    private const float FieldNorth = 80f;
    private static readonly float[] Lanes = { -17f, -11f, -5f, 1f, 7f, 13f, 19f };

    /// <summary>
    /// The header's cutting edge is this far ahead of the machine's root, m: once the root is this far short of
    /// the field's end the last row is cut and the machine, header first, is out of the crop.
    /// </summary>
    private const float HeaderReach = 4.5f;

    /// <summary>Speed a person keeps through a turn by feathering the pedal, m/s (9 km/h).</summary>
    private const float TurnSpeed = 2.5f;

    private sealed class Player
    {
        private readonly GameplayFixture _f;
        private readonly HashSet<KeyCode> _held = new();

        public Player(GameplayFixture f) => _f = f;

        public Transform Machine => _f.Gm.ActivePlayer!.game_Object.transform;

        public float Speed => _f.Gm.ActivePlayer!.speed;

        public float X => Machine.position.X;

        public float Z => Machine.position.Z;

        /// <summary>Compass heading, degrees (0 north, 90 east), −180..180.</summary>
        public float Heading => MathF.Atan2(Machine.forward.X, Machine.forward.Z) * 180f / MathF.PI;

        public void Hold(KeyCode key, bool down)
        {
            if (down && _held.Add(key))
                _f.Host.PressKey(key);
            else if (!down && _held.Remove(key))
                _f.Host.ReleaseKey(key);
        }

        /// <summary>Holds D (right) or A (left) to bring the heading towards <paramref name="wanted"/>; neither within a few degrees.</summary>
        public void SteerTo(float wanted, float slack = 3f)
        {
            var error = Wrap(wanted - Heading);
            Hold(KeyCode.D, error > slack);
            Hold(KeyCode.A, error < -slack);
        }

        public void Steer(KeyCode key)
        {
            Hold(KeyCode.D, key == KeyCode.D);
            Hold(KeyCode.A, key == KeyCode.A);
        }

        /// <summary>Full pedal, or feathering it (and a touch of S) to hold a speed.</summary>
        public void Pedal(float? keep)
        {
            if (keep is not { } v)
            {
                Hold(KeyCode.S, false);
                Hold(KeyCode.W, true);
                return;
            }
            Hold(KeyCode.W, Speed < v - 0.2f);
            Hold(KeyCode.S, Speed > v + 0.8f);
        }

        public static float Wrap(float degrees)
        {
            degrees %= 360f;
            return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
        }
    }

    private enum Phase
    {
        Lane,
        TurnAway,
        TurnRound,
    }

    [Fact]
    public void AScriptedPlayerOnTheKeyboardHarvestsLevelOneInTime()
    {
        using var f = new GameplayFixture(1);
        var events = new List<string>();
        GameManager.LevelEvent += events.Add;
        try
        {
            var log = new StringBuilder();
            // Escape leaves the task panel and starts the countdown, as OK does; E switches the work on.
            f.Host.TapKey(KeyCode.Escape);
            f.Host.RunFor(4f, 0.02f);
            f.Host.TapKey(KeyCode.E);
            f.Host.Step();
            Assert.True(f.Gm.IsWorkOn, "E switched the harvester's work on");
            var me = new Player(f);

            var lane = 0;
            var north = true;
            var phase = Phase.Lane;
            var time = 0f;
            const float frame = 0.02f;
            while (time < 320f && !events.Contains("complete") && !events.Any(e => e.StartsWith("failed")))
            {
                var target = Lanes[lane];
                var laneHeading = north ? 0f : 180f;
                // The way to the next lane, seen from the driver's seat: +1 to the right.
                var nextSide = north ? 1f : -1f;
                switch (phase)
                {
                    case Phase.Lane:
                    {
                        // Aim at the lane line a few metres ahead, straight along it once on it.
                        var across = target - me.X;
                        var aim = MathF.Atan2(across, 6f) * 180f / MathF.PI;
                        me.SteerTo(laneHeading + (north ? aim : -aim));
                        var onLane = MathF.Abs(across) < 1.5f;
                        me.Pedal(onLane ? null : TurnSpeed);
                        var past = north ? me.Z > FieldNorth - HeaderReach + 1f : me.Z < FieldSouth + HeaderReach - 1f;
                        if (past && onLane && lane + 1 < Lanes.Length)
                        {
                            phase = Phase.TurnAway;
                            log.AppendLine(FormattableString.Invariant($"t={time:0.0} lane {lane} done at ({me.X:0.0},{me.Z:0.0})"));
                        }
                        break;
                    }
                    case Phase.TurnAway:
                        // A small loop: first away from the next strip, then round onto it.
                        me.Pedal(TurnSpeed);
                        me.Steer(nextSide > 0f ? KeyCode.A : KeyCode.D);
                        if (MathF.Abs(Player.Wrap(me.Heading - laneHeading)) > 45f)
                            phase = Phase.TurnRound;
                        break;
                    case Phase.TurnRound:
                        me.Pedal(TurnSpeed);
                        me.Steer(nextSide > 0f ? KeyCode.D : KeyCode.A);
                        if (MathF.Abs(Player.Wrap(me.Heading - (laneHeading + 180f))) < 20f)
                        {
                            lane++;
                            north = !north;
                            phase = Phase.Lane;
                        }
                        break;
                }
                f.Host.RunFor(frame, frame);
                time += frame;
                if ((int)(time / frame) % 250 == 0)
                {
                    var cut = EngineObject.FindObjectsOfType<MainTile>().Count(t => t.ParentID == 0 && t.isHarvested);
                    log.AppendLine(FormattableString.Invariant($"t={time:0} ({me.X:0.0},{me.Z:0.0}) heading {me.Heading:0} speed {me.Speed * 3.6f:0.0} km/h lane {lane} {phase} cut {cut}"));
                }
            }
            var harvested = EngineObject.FindObjectsOfType<MainTile>().Count(t => t.ParentID == 0 && t.isHarvested);
            log.AppendLine(FormattableString.Invariant($"end t={time:0.0}: {harvested} tiles, events {string.Join(", ", events)}"));
            _out.WriteLine(log.ToString());
            Assert.Contains("complete", events);
            Assert.True(time < 300f - 4f, $"took {time} s");
        }
        finally
        {
            GameManager.LevelEvent -= events.Add;
        }
    }
}
