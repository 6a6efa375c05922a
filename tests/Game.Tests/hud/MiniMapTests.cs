/*
 * Builds a map, a player and a landmark by hand in the nested Rig and checks where the icons and
 * the pointer land. Rig creates the UI tree and the scene objects first, then adds MiniMap with
 * its references, and steps the host three times so that a test starts with the icons placed.
 * Expected positions follow from the scale: 320 units over twice the corner size in the corner,
 * 880 units over 240 m when zoomed. The tests of MapPoint and ArrowAngle are pure arithmetic and
 * need no scene.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.hud;

/// <summary>The map component on a small scene: a 320 unit square map area, a player and one landmark.</summary>
public class MiniMapTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture Fixture = new();
        public readonly MiniMap Map;
        public readonly GameObject Player;
        public readonly GameObject Landmark;
        public readonly MiniMapItem LandmarkItem;

        /// <summary>
        /// cornerSize is half the width of ground shown in the corner: 45 puts 90 m across 320
        /// units. Heading is in degrees, clockwise from north. The setup action runs after the
        /// defaults are assigned, so it can override any of them.
        /// </summary>
        public Rig(float cornerSize, Vector3 player, float heading, Vector3 landmark, Action<MiniMap>? setup = null)
        {
            var canvas = UI.CreateCanvas("HUD");
            var corner = UI.CreateElement("Corner", canvas);
            corner.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f), new Vector2(0.5f, 0.5f));
            var area = UI.CreateElement("Area", corner);
            area.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 320f), new Vector2(0.5f, 0.5f));
            area.gameObject.AddComponent<RawImage>();
            var arrow = UI.CreateElement("TargetImage", area);
            var pointer = UI.CreateElement("DirectionImage", area);
            var zoom = UI.CreateElement("ZoomPanel", canvas);
            var frame = UI.CreateElement("Frame", zoom);
            frame.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 900f), new Vector2(0.5f, 0.5f));
            var holder = UI.CreateElement("Holder", frame);
            holder.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 880f), new Vector2(0.5f, 0.5f));
            // The large panel starts hidden because the corner view is the state that the tests
            // begin from.
            zoom.gameObject.SetActive(false);

            Player = new GameObject("Player");
            Player.transform.position = player;
            Player.transform.eulerAngles = new Vector3(0f, heading, 0f);
            Player.AddComponent<MiniMapItem>(i => i.isPlayer = true);
            Landmark = new GameObject("Landmark");
            Landmark.transform.position = landmark;
            LandmarkItem = Landmark.AddComponent<MiniMapItem>();

            var mapObject = new GameObject("Map");
            // The camera stands over the origin, not over the player. Later tests check that
            // neither zooming nor an off-centre player has moved it.
            mapObject.transform.position = new Vector3(0f, 60f, 0f);
            mapObject.AddComponent<Camera>(c => c.farClipPlane = 200f);
            Map = mapObject.AddComponent<MiniMap>(m =>
            {
                m.Target = Player.transform;
                m.Target2 = Landmark.transform;
                m.AreaRect = area;
                m.TargetImage = arrow;
                m.DirectionImage = pointer;
                m.ZoomOutPanel = corner;
                m.ZoomPanel = zoom.gameObject;
                // Icons stop 10 units inside the edge, so on this area the limit is 160 - 10 = 150
                // on each axis.
                m.BorderOffScreen = 10f;
                // Without a stand-off the pointer lies exactly on the landmark's icon, which the
                // projection test relies on.
                m.PointerStandOff = 0f;
                m.CornerSize = cornerSize;
                m.ImagePrefabs = new[] { new Prefab("Icon", go => UI.EnsureRect(go)) };
                setup?.Invoke(m);
            });
            Fixture.Host.Step();
            Fixture.Host.Step();
            Fixture.Host.Step();
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// A viewport value of 0.5 is the middle, and the offset from it is multiplied by the side:
    /// 0.75 on 320 units gives 80. Each axis is then limited by itself to half the side less the
    /// border. The last row would lie at (-1120, 480) and ends at (-144, 144), so a far point does
    /// not keep its direction.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, 200f, 10f, 90f, 0f)]
    [InlineData(0.5f, 0.5f, 200f, 10f, 0f, 0f)]
    [InlineData(0.75f, 0.25f, 320f, 10f, 80f, -80f)]
    [InlineData(-3f, 2f, 320f, 16f, -144f, 144f)]
    public void AViewportPointLiesInTheAreaAndOutsidePointsOnItsBorder(float vx, float vy, float side, float border, float x, float y)
    {
        var p = MiniMap.MapPoint(new Vector3(vx, vy, 60f), new Vector2(side, side), border);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>
    /// Offsets are measured from the player and scaled by 320 / (2 x size). With 45, 22.5 m north
    /// is 80 units; with 90, 22.5 m east is 40. With 30, 200 m north would be 1067 units and stops
    /// at 150. In the last row only x is held at the border, while y keeps 10 x 320 / 60 = 53.333.
    /// </summary>
    [Theory]
    // corner half size, player x z heading, landmark x z, expected icon position (320 units = 2 x half size)
    [InlineData(45f, 0f, 0f, 0f, 0f, 22.5f, 0f, 80f)]
    [InlineData(45f, 0f, 0f, 90f, 0f, 22.5f, 0f, 80f)]
    [InlineData(45f, 10f, -6f, 215f, 32.5f, -6f, 80f, 0f)]
    [InlineData(90f, 10f, -6f, 300f, 32.5f, -6f, 40f, 0f)]
    [InlineData(90f, 0f, 0f, 45f, -45f, -45f, -80f, -80f)]
    [InlineData(30f, 0f, 0f, 180f, 0f, 200f, 0f, 150f)]
    [InlineData(30f, 0f, 0f, 0f, -200f, 10f, -150f, 53.333f)]
    public void WorldPointsAreProjectedNorthUpWhateverTheHeading(float size, float px, float pz, float heading, float lx, float lz, float x, float y)
    {
        using var rig = new Rig(size, new Vector3(px, 0f, pz), heading, new Vector3(lx, 0f, lz));
        var icon = rig.LandmarkItem.ItemTranform!;
        Assert.Equal(x, icon.anchoredPosition.X, 2);
        Assert.Equal(y, icon.anchoredPosition.Y, 2);
        // The player arrow turns with the machine; the map does not.
        var arrow = rig.Map.TargetImage!.transform.localEulerAngles.Z;
        // Headings grow clockwise but UI rotation grows counterclockwise, hence the minus.
        // DeltaAngle takes the shortest difference, so 315 and -45 count as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(arrow, -heading), 2);
        Assert.Equal(Vector2.Zero, rig.Map.TargetImage.anchoredPosition);
        var pointer = rig.Map.DirectionImage!.transform.localEulerAngles.Z;
        var toLandmark = new Vector3(lx - px, 0f, lz - pz);
        Assert.Equal(0f, Mathf.DeltaAngle(pointer, -MiniMap.Heading(toLandmark)), 2);
        Assert.Equal(icon.anchoredPosition, rig.Map.DirectionImage.anchoredPosition);
    }

    [Theory]
    [InlineData(0f, 50f, 0f)]   // north: heading 180 from the destination to the player, arrow straight up
    [InlineData(50f, 0f, -90f)] // east: 180 - 270
    public void TheDestinationArrowPointsAtTheDestination(float x, float z, float angle) =>
        Assert.Equal(angle, MiniMap.ArrowAngle(Vector3.Zero, new Vector3(x, 0f, z)), 3);

    [Theory]
    [InlineData(5f, false)]  // 18 units from the player arrow: the pointer would cover it
    [InlineData(40f, true)]  // 142 units: the pointer stands 34 units before the landmark
    public void ThePointerStandsBeforeTheDestinationAndGivesWayBesideThePlayer(float north, bool shown)
    {
        using var rig = new Rig(45f, Vector3.Zero, 0f, new Vector3(0f, 0f, north), m => m.PointerStandOff = 34f);
        Assert.Equal(shown, rig.Map.DirectionImage!.gameObject.activeSelf);
        // For 40 m this is 142.2 units to the landmark less the stand-off of 34, so the pointer
        // sits at 108.2. When it is hidden, its position is not checked.
        if (shown)
            Assert.Equal(north * 320f / 90f - 34f, rig.Map.DirectionImage.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// Both fog values are tried so that code which simply switches fog on or off cannot pass. The
    /// second round catches state that the first one failed to put back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZoomingInAndOutTwiceLeavesTheScenesFogAndTheCameraAsTheyWere(bool fog)
    {
        using var rig = new Rig(45f, Vector3.Zero, 0f, new Vector3(0f, 0f, 20f));
        // Set after the rig is built, so the map has to respect the scene's present fog and not a
        // value from its own start.
        RenderSettings.fog = fog;
        var camera = rig.Map.MapCamera!;
        for (var i = 0; i < 2; i++)
        {
            rig.Map.ZoomCamera();
            rig.Fixture.Host.Step();
            Assert.True(rig.Map.ZoomPanel!.activeSelf);
            Assert.Equal(880f, rig.Map.AreaRect!.rect.width, 3);
            // The whole farm picture: the landmark 20 m north is 20 / 240 of 880 units up.
            Assert.Equal(20f / 240f * 880f, rig.LandmarkItem.ItemTranform!.anchoredPosition.Y, 2);
            Assert.Equal(fog, RenderSettings.fog);
            rig.Map.ZoomOut();
            // Some time passes before the next round and the final checks, so they see the corner
            // view settled.
            rig.Fixture.Host.RunFor(0.3f, 0.05f);
        }
        Assert.Equal(fog, RenderSettings.fog);
        Assert.Equal(200f, camera.farClipPlane);
        Assert.Equal(new Vector3(0f, 60f, 0f), camera.transform.position);
        // The same area serves both views, so zooming out must give it back its corner parent as
        // well as its width.
        Assert.Same(rig.Map.ZoomOutPanel!.transform, rig.Map.AreaRect!.transform.parent);
        Assert.Equal(320f, rig.Map.AreaRect.rect.width, 3);
        // This is 71.1 units, against 73.3 in the large map. The two are so close that a scale
        // left over from zooming would slip through a looser comparison.
        Assert.Equal(20f / 90f * 320f, rig.LandmarkItem.ItemTranform!.anchoredPosition.Y, 2);
    }

    [Fact]
    public void TheCornerShowsThePartOfTheFarmPictureAroundTheMachine()
    {
        using var rig = new Rig(45f, new Vector3(24f, 0f, -12f), 0f, new Vector3(0f, 0f, 20f));
        var window = rig.Map.AreaRect!.GetComponent<RawImage>()!.uvRect;
        // 90 m of the 240 m picture, centred on the machine (the camera stands over the origin).
        Assert.Equal(90f / 240f, window.width, 4);
        // Texture coordinates run from 0 to 1 with the origin of the world at 0.5. The machine 24
        // m east and 12 m south puts the centre at (0.6, 0.45), so the window moves over the
        // picture while the camera stays still.
        Assert.Equal(0.5f + 24f / 240f, window.center.X, 4);
        Assert.Equal(0.5f - 12f / 240f, window.center.Y, 4);
        Assert.Equal(new Vector3(0f, 60f, 0f), rig.Map.MapCamera!.transform.position);
    }

    [Fact]
    public void ARemovedItemIsDroppedAndARemovedDestinationHidesTheArrow()
    {
        using var rig = new Rig(45f, Vector3.Zero, 0f, new Vector3(0f, 0f, 20f));
        // The icon is fetched while the landmark still exists, so that its own removal can be
        // checked afterwards.
        var icon = rig.LandmarkItem.ItemTranform!.gameObject;
        Assert.True(rig.Map.DirectionImage!.gameObject.activeSelf);
        EngineObject.Destroy(rig.Landmark);
        rig.Fixture.Host.Step();
        rig.Fixture.Host.Step();
        Assert.DoesNotContain(rig.Map.AllItems, i => i == rig.LandmarkItem);
        Assert.False(icon.IsAlive);
        Assert.False(rig.Map.DirectionImage.gameObject.activeSelf);
    }

    [Fact]
    public void APlayerItemWithAnIconLosesIt()
    {
        using var rig = new Rig(45f, Vector3.Zero, 0f, new Vector3(0f, 0f, 20f));
        var icon = rig.LandmarkItem.ItemTranform!.gameObject;
        // Marking the landmark as the player must do two things: remove its icon and make it the
        // map's Target in place of the rig's own player. The icon is kept in a local because
        // ItemTranform is null afterwards.
        rig.LandmarkItem.isPlayer = true;
        rig.Fixture.Host.Step();
        Assert.False(icon.IsAlive);
        Assert.Null(rig.LandmarkItem.ItemTranform);
        Assert.Same(rig.Landmark.transform, rig.Map.Target);
    }

    [Fact]
    public void ADestinationKeyGivenTwiceKeepsTheFirstAndWarns()
    {
        var warnings = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Type == LogType.Warning)
                warnings.Add(e.Message);
        }
        // Listening starts before the rig is built because the duplicate is reported while the map
        // is being set up. The event is static, so the finally block must remove the listener, or
        // it would go on collecting messages from later tests.
        Debug.MessageLogged += Listen;
        try
        {
            using var rig = new Rig(45f, Vector3.Zero, 0f, new Vector3(0f, 0f, 20f), m =>
            {
                var first = new GameObject("Market A");
                first.AddComponent<MapDestination>(d => d.Key = "Market");
                var second = new GameObject("Market B");
                second.transform.position = new Vector3(30f, 0f, 0f);
                second.AddComponent<MapDestination>(d => d.Key = "Market");
                // The first slot supplies "Home", so "Home" and "Market" both lead to Market A.
                // The null slots add no key, as the key list below shows.
                m.ExtraTransforms = new Transform?[] { first.transform, null, null, null };
            });
            Assert.Equal(new[] { "Home", "Market" }, rig.Map.DestinationKeys.ToArray());
            Assert.Equal("Market A", rig.Map.Destination("Market")!.name);
            Assert.Contains(warnings, w => w.Contains("\"Market\"") && w.Contains("Market B"));
            rig.Map.SetTarget("Market");
            Assert.Equal("Market A", rig.Map.Target2!.name);
            // Neither of these names has a place in this scene, and an unknown name must leave the
            // current target as it is instead of clearing it.
            rig.Map.SetTarget("BuyField1");
            rig.Map.SetTarget("Inn");
            Assert.Equal("Market A", rig.Map.Target2!.name);
            rig.Map.SetTarget("Silo");
            Assert.Equal("Market A", rig.Map.Target2!.name); // "Home" is the first market's marker here
        }
        finally
        {
            Debug.MessageLogged -= Listen;
        }
    }
}
