/*
 * Checks that the engine's public backend types are enough to draw a frame, lay out UI and play
 * sound, using recorders in place of a graphics or sound device. A test builds a scene, steps the
 * headless host, then hands its Runtime to RecordingRenderer or UiDrawList and compares the
 * records with values worked out by hand. Sound runs the other way: the engine calls
 * RecordingAudio, which a test installs in the static AudioAccess.Backend and must take out again.
 * The last test inspects the engine assembly by reflection and needs no scene.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Backend;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A second backend written from the engine's public backend surface alone (this assembly cannot see
/// the engine's internals): it "draws" a headless frame by recording what a real backend would submit,
/// and plays sound by recording the calls. No window is needed.
/// </summary>
public sealed class RecordingBackendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>One instance a backend would draw: what, with what, where.</summary>
    private sealed record DrawnInstance(string Camera, string Object, Mesh Mesh, Material Material, Matrix4x4 Model);

    private sealed record UiQuad(Rect Rect, Texture? Texture);

    private sealed record UiText(string Text, Vector2 Baseline, int PixelSize);

    /// <summary>Records the frame as a backend walks it: cameras by depth, renderers culled by the view.</summary>
    private sealed class RecordingRenderer
    {
        public readonly List<DrawnInstance> Drawn = new();
        public readonly List<(string Object, int Count, float FirstSize, Color FirstColor)> Particles = new();
        /// <summary>
        /// Counts rejections per camera, not per object: a renderer outside the views of two
        /// cameras adds two. Renderers dropped by layer or for lack of bounds are not counted.
        /// </summary>
        public int Culled;

        public void Render(Runtime runtime)
        {
            // The lists hold the last Render call only, so one recorder can be used for several
            // frames.
            Drawn.Clear();
            Particles.Clear();
            Culled = 0;
            var frame = RenderFrame.Of(runtime);
            // Sorting works in place, so it is done on a copy and the frame's own list keeps its
            // order.
            var cameras = frame.Cameras.ToArray();
            // Lower depth draws first. Array.Sort does not keep equal items in order, so Sequence
            // settles ties and makes the result repeatable.
            Array.Sort(cameras, static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.Sequence.CompareTo(b.Sequence));
            foreach (var camera in cameras)
            {
                var frustum = Frustum.FromCamera(camera);
                foreach (var renderer in frame.Renderers)
                {
                    // Each layer is one bit of the mask: layer 3 is tested as 1 << 3 = 8. Bounds
                    // are fetched only for renderers on a layer this camera shows, and the frustum
                    // test below needs them.
                    if ((camera.cullingMask & (1 << renderer.gameObject.layer)) == 0 || !renderer.TryGetWorldBounds(out var bounds))
                        continue;
                    if (!frustum.Intersects(bounds))
                    {
                        Culled++;
                        continue;
                    }
                    // Only a MeshRenderer with a mesh to draw yields a record; anything else in
                    // view is passed over without being counted as culled.
                    if (renderer is MeshRenderer { DrawMesh: { } mesh })
                        Drawn.Add(new DrawnInstance(camera.name, renderer.gameObject.name, mesh, renderer.DrawMaterial, renderer.transform.localToWorldMatrix));
                }
                foreach (var emitter in frame.Emitters)
                {
                    var particles = emitter.Particles;
                    // The length check comes first because the record below reads particles[0],
                    // which an empty emitter does not have.
                    if (particles.Length == 0 || !frustum.Intersects(emitter.WorldBounds))
                        continue;
                    // One entry stands for the whole emitter, with its size and colour sampled
                    // from the first particle.
                    Particles.Add((emitter.gameObject.name, particles.Length, emitter.SizeAt(particles[0]), emitter.ColorAt(particles[0].NormalizedAge)));
                }
            }
        }
    }

    /// <summary>
    /// Flattens a built draw list into rectangles and labels that tests can compare, keeping the
    /// order of the commands.
    /// </summary>
    private static (List<UiQuad> Quads, List<UiText> Texts) RecordUi(UiDrawList list)
    {
        var quads = new List<UiQuad>();
        var texts = new List<UiText>();
        var vertices = list.VertexSpan;
        var runs = list.TextRunSpan;
        // Start and Count index a different span for each kind of command: vertices for triangles,
        // text runs for the rest.
        foreach (ref readonly var command in list.CommandSpan)
        {
            if (command.Kind == UiCommandKind.Triangles)
            {
                // Quads come as six corners (two triangles); record each one's screen rectangle.
                for (var q = command.Start; q + 5 < command.Start + command.Count; q += 6)
                {
                    // Growing a box from the first corner over the other five gives the same
                    // rectangle whatever order the corners come in. A command with Start 6 and
                    // Count 12 is read as two quads, from 6 and from 12.
                    var min = vertices[q].Position;
                    var max = min;
                    for (var i = q + 1; i < q + 6; i++)
                    {
                        min = Vector2.Min(min, vertices[i].Position);
                        max = Vector2.Max(max, vertices[i].Position);
                    }
                    quads.Add(new UiQuad(Rect.MinMaxRect(min.X, min.Y, max.X, max.Y), command.Texture));
                }
            }
            else
            {
                for (var i = command.Start; i < command.Start + command.Count; i++)
                    texts.Add(new UiText(runs[i].Text.ToString(), runs[i].Baseline, runs[i].PixelSize));
            }
        }
        return (quads, texts);
    }

    /// <summary>Remembers what the engine asked of the sound device.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Kept in call order, since the audio test looks at the first entry and at the last one
        /// that is not a mix.
        /// </summary>
        public readonly List<string> Calls = new();

        /// <summary>
        /// The format drops trailing zeros, so a start at 0 seconds is logged as "from 0". A source
        /// without a clip logs an empty name instead of failing.
        /// </summary>
        public void Play(AudioSource source, float fromSeconds) => Calls.Add($"play {source.clip?.name} from {fromSeconds:0.##}");

        public void Stop(AudioSource source) => Calls.Add($"stop {source.clip?.name}");

        public void Pause(AudioSource source) => Calls.Add($"pause {source.clip?.name}");

        public void Resume(AudioSource source) => Calls.Add($"resume {source.clip?.name}");

        /// <summary>
        /// Logs the length of the clip's data as well, which shows that a backend can reach the
        /// samples themselves.
        /// </summary>
        public void PlayOneShot(AudioClip clip, float gain, float pitch, float pan) =>
            Calls.Add($"once {clip.name} gain {gain:0.##} samples {clip.Data.Length}");

        /// <summary>
        /// These lines come between the others as the engine updates its sources, so tests find or
        /// filter them by their "mix" prefix rather than by position.
        /// </summary>
        public void Update(AudioSource source, float gain, float pitch, float pan) => Calls.Add($"mix {source.clip?.name} gain {gain:0.##}");
    }

    /// <summary>
    /// Only the position is set; the camera keeps the default rotation and looks along +z, which
    /// decides what counts as ahead or behind in these tests.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.transform.position = position;
        return camera;
    }

    private static MeshRenderer MakeBox(string name, Vector3 position, Material material)
    {
        var renderer = Primitives.CreateObject(name, Primitives.CreateBox(Vector3.One), material).GetComponent<MeshRenderer>()!;
        renderer.transform.position = position;
        return renderer;
    }

    [Fact]
    public void AnObjectInViewIsRecordedWithItsMatrixAndOneBehindTheCameraIsCulled()
    {
        MakeCamera("Eye", Vector3.Zero); // looks along +z
        var paint = new Material(ShaderKind.Lit, Color.red) { name = "Paint" };
        var ahead = MakeBox("Ahead", new Vector3(1f, 0.5f, 10f), paint);
        ahead.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
        MakeBox("Behind", new Vector3(0f, 0f, -10f), paint);
        _host.Step();

        var backend = new RecordingRenderer();
        backend.Render(_host.Runtime);

        var drawn = Assert.Single(backend.Drawn);
        Assert.Equal(("Eye", "Ahead"), (drawn.Camera, drawn.Object));
        Assert.Same(paint, drawn.Material);
        // A box with flat faces needs four corners for each of its six sides, 6 x 4 = 24, because
        // corners shared between sides could not hold different normals.
        Assert.Equal(24, drawn.Mesh.VertexSpan.Length);
        Assert.True(drawn.Mesh.HasStream(MeshStream.Normals));
        // System.Numerics matrices apply from left to right, so the box turns about its own centre
        // first and is then moved. The swapped product would swing the position round the origin
        // as well.
        var expected = Matrix4x4.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f) * Matrix4x4.CreateTranslation(1f, 0.5f, 10f);
        Assert.True(Near(expected, drawn.Model), $"model matrix {drawn.Model}");
        // One camera and one box behind it make exactly one rejection.
        Assert.Equal(1, backend.Culled);
    }

    [Fact]
    public void ParticlesInViewAreRecordedWithTheirSizeAndColourAndOnesBehindAreNot()
    {
        MakeCamera("Eye", Vector3.Zero);
        // With no randomness and the same colour at start and end, the size and colour of a
        // particle do not depend on which one is sampled or how old it is.
        ParticleEmitter Emitter(string name, float z)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0f, 0f, z);
            return go.AddComponent<ParticleEmitter>(e =>
            {
                e.rate = 20f;
                e.randomness = 0f;
                e.size = 0.5f;
                e.startColor = Color.yellow;
                e.endColor = Color.yellow;
            });
        }
        var ahead = Emitter("Dust", 8f);
        Emitter("Smoke", -8f);
        // 20 particles a second for 0.5 s makes about 10; the range of 9 to 11 below leaves room
        // for one more or less at the ends of the run.
        _host.RunFor(0.5f);

        var backend = new RecordingRenderer();
        backend.Render(_host.Runtime);

        // A single entry also proves that the emitter behind the camera was left out.
        var (name, count, size, colour) = Assert.Single(backend.Particles);
        Assert.Equal("Dust", name);
        Assert.Equal(ahead.particleCount, count);
        Assert.InRange(count, 9, 11);
        Assert.Equal(0.5f, size, 4);
        Assert.Equal(Color.yellow, colour);
    }

    [Fact]
    public void TheFrameListsRunningCamerasInStartOrderAndTheScenesFog()
    {
        var first = MakeCamera("First", Vector3.Zero);
        var second = MakeCamera("Second", Vector3.Zero);
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 123f;
        _host.Step();

        var frame = RenderFrame.Of(_host.Runtime);
        Assert.Equal(new[] { first, second }, frame.Cameras.ToArray());
        Assert.True(first.Sequence < second.Sequence);
        Assert.True(frame.Look.Fog);
        Assert.Equal(123f, frame.Look.FogEndDistance);

        // Taken before the camera is destroyed, to compare with a frame read after the next step.
        // The test asks only that the number changes, not by how much.
        var version = frame.CameraVersion;
        EngineObject.Destroy(second.gameObject);
        _host.Step();
        Assert.Equal(new[] { first }, RenderFrame.Of(_host.Runtime).Cameras.ToArray());
        Assert.NotEqual(version, RenderFrame.Of(_host.Runtime).CameraVersion);
    }

    [Fact]
    public void AButtonsRectangleAndLabelAreInTheUiDrawList()
    {
        var canvas = Furrow.Engine.UI.CreateCanvas();
        var button = Furrow.Engine.UI.CreateButton(canvas.transform, "Go", "GO");
        // Centred on a 1920 x 1080 screen, the button reaches 80 to either side of 960 and 24
        // above and below 540, which gives the expected 880 to 1040 by 516 to 564.
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 48f));
        _host.Step();

        var list = new UiDrawList();
        list.Build(_host.Runtime, new Vector2(1920f, 1080f));
        var (quads, texts) = RecordUi(list);

        Assert.Equal(new Vector2(1920f, 1080f), list.Screen);
        // The reference size is the window's, so the button keeps its 160 x 48 at the centre.
        var expected = Rect.MinMaxRect(880f, 516f, 1040f, 564f);
        // Looks for one matching quad among however many the list holds, since the test does not
        // fix how many are drawn.
        Assert.Contains(quads, q => Near(q.Rect, expected));
        var label = Assert.Single(texts);
        Assert.Equal("GO", label.Text);
        // The exact baseline depends on the font's measures, so the label only has to start inside
        // the button.
        Assert.InRange(label.Baseline.X, expected.xMin, expected.xMax);
        Assert.InRange(label.Baseline.Y, expected.yMin, expected.yMax);
        Assert.True(label.PixelSize > 0);
    }

    [Fact]
    public void TheAudioBackendIsToldOfPlaysOneShotsAndStops()
    {
        var recorder = new RecordingAudio();
        // The backend is static and outlives this test's host, so the previous one is kept and put
        // back in the finally block even when an assertion fails.
        var before = AudioAccess.Backend;
        AudioAccess.Backend = recorder;
        try
        {
            // 4,410 samples of one channel at 44,100 Hz last 0.1 s, and the same 4,410 must appear
            // in the one-shot's record.
            var clip = AudioClip.Create("Beep", new float[4410], 1, 44100);
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
            _host.Step();
            source.PlayOneShot(clip, 0.5f);
            source.Stop();
            _host.Step();

            Assert.Equal("play Beep from 0", recorder.Calls[0]);
            Assert.Contains(recorder.Calls, c => c.StartsWith("mix Beep", StringComparison.Ordinal));
            Assert.Contains("once Beep gain 0.5 samples 4410", recorder.Calls);
            // Mix lines may follow the stop, so they are skipped before taking the last call.
            Assert.Equal("stop Beep", recorder.Calls.Last(c => !c.StartsWith("mix", StringComparison.Ordinal)));
        }
        finally
        {
            AudioAccess.Backend = before;
        }
    }

    [Fact]
    public void EverythingTheRecordingBackendTouchesIsPublic()
    {
        // Only public types of the backend namespace (and the public engine API) are used above; this
        // assembly has no grant to the engine's internals, so the compiler already holds the line. The
        // namespace itself lists nothing internal.
        var backend = typeof(RenderFrame).Assembly.GetTypes().Where(t => t.Namespace == "Furrow.Engine.Backend" && !t.IsNested).ToArray();
        // Assert.All passes on an empty list, so these two checks first prove that the namespace
        // filter found something. Nested types are filtered out because Type.IsPublic is false for
        // them even when they are declared public.
        Assert.Contains(typeof(UiDrawList), backend);
        Assert.Contains(typeof(IAudioBackend), backend);
        Assert.All(backend, t => Assert.True(t.IsPublic, $"{t.Name} is not public"));
        // The Desktop assembly must not be granted the engine's internals either, which holds it
        // to the same public surface as this recorder.
        Assert.DoesNotContain(typeof(RenderFrame).Assembly.GetCustomAttributes(typeof(System.Runtime.CompilerServices.InternalsVisibleToAttribute), false)
            .Cast<System.Runtime.CompilerServices.InternalsVisibleToAttribute>(), a => a.AssemblyName == "Furrow.Engine.Desktop");
    }

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        // Compares element by element with a small tolerance, because the engine and the test
        // reach the same matrix by different float operations.
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Compares the four edges, each to within half a pixel, so an error in position or in size
    /// shows up.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.xMin - b.xMin) < 0.5f && MathF.Abs(a.yMin - b.yMin) < 0.5f && MathF.Abs(a.xMax - b.xMax) < 0.5f && MathF.Abs(a.yMax - b.yMax) < 0.5f;
}
