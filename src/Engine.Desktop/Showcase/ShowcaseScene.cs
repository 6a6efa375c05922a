using System.Numerics;
using EngineUI = Furrow.Engine.UI;

namespace Furrow.Engine.Desktop.Showcase;

/// <summary>
/// A small scene that exercises the engine's drawing without any game rules: a ground with painted
/// soil patches, lit shapes (a red box to the right of a blue one, as seen from the camera), a
/// checker-textured sphere, rows of instanced plants, a fountain of particles, a tinted sprite, fog, a
/// sky gradient and a UI button with a label.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Where the camera sits (looking along +z, slightly down, at <see cref="LookAt"/>).</summary>
    public static readonly Vector3 CameraPosition = new(0f, 4.5f, -11f);

    public static readonly Vector3 LookAt = new(0f, 1f, 0f);

    /// <summary>The camera's vertical field of view, degrees.</summary>
    public const float FieldOfView = 55f;

    /// <summary>The red box stands at +x (to the camera's right), the blue box at −x.</summary>
    public static readonly Vector3 RedBoxPosition = new(2.5f, 0.75f, 0f);

    public static readonly Vector3 BlueBoxPosition = new(-2.5f, 0.75f, 0f);

    public static readonly Color RedBoxColor = new(0.85f, 0.1f, 0.08f);

    public static readonly Color BlueBoxColor = new(0.08f, 0.2f, 0.9f);

    public static readonly Color GroundColor = new(0.33f, 0.55f, 0.22f);

    /// <summary>Registers the showcase (<see cref="Name"/>) with <paramref name="plants"/> instanced plants.</summary>
    public static void Register(string name = Name, int plants = 400) =>
        SceneManager.RegisterScene(name, scene => Build(plants));

    /// <summary>Builds the showcase into the scene being built (or the active scene).</summary>
    public static void Build(int plants = 400)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 90f;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.skyHorizonColor = new Color(0.72f, 0.8f, 0.88f);
        RenderSettings.skyTopColor = new Color(0.22f, 0.43f, 0.8f);
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.farClipPlane = 200f;
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(LookAt);
        cameraObject.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 0.9f;
        light.color = new Color(1f, 0.97f, 0.9f);
        sun.transform.rotation = Rotation.Euler(50f, 30f, 0f);

        BuildGround();
        BuildShapes();
        BuildPlants(plants);
        BuildEffects();
        BuildSound(cameraObject);
        BuildInterface();
    }

    /// <summary>A soft wind loop: two seconds of smoothed noise whose ends join without a click.</summary>
    private static void BuildSound(GameObject listener)
    {
        const int rate = 22050;
        var samples = new float[rate * 2];
        var random = new Random(5);
        var level = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            level += (random.NextSingle() * 2f - 1f - level) * 0.05f;
            samples[i] = level;
        }
        // Fade the first and last 50 ms into each other so the loop point is seamless.
        var fade = rate / 20;
        for (var i = 0; i < fade; i++)
        {
            var t = i / (float)fade;
            var end = samples.Length - fade + i;
            samples[i] = samples[i] * t + samples[end] * (1f - t);
        }
        Array.Resize(ref samples, samples.Length - fade);
        listener.AddComponent<AudioSource>(s =>
        {
            s.clip = AudioClip.Create("Wind", samples, 1, rate);
            s.loop = true;
            s.volume = 0.15f;
        });
    }

    private static void BuildGround()
    {
        // 400 m of ground in 4 x 4 chunks of 100 m with 2.5 m cells: the renderer culls whole chunks,
        // so the ground behind and beside the camera costs nothing.
        const float chunk = 100f;
        const int chunks = 4;
        var material = new Material(ShaderKind.Ground, GroundColor) { name = "Ground" };
        var parent = new GameObject("Ground").transform;
        for (var cz = 0; cz < chunks; cz++)
        {
            for (var cx = 0; cx < chunks; cx++)
            {
                var centre = new Vector3((cx - chunks / 2 + 0.5f) * chunk, 0f, (cz - chunks / 2 + 0.5f) * chunk);
                var mesh = Primitives.CreatePlane(chunk, chunk, 40, 40);
                mesh.name = $"Ground {cx},{cz}";
                // Vertex colours choose soil looks: a ploughed strip (red) and a seeded strip (green) in front.
                var vertices = mesh.vertices;
                var colors = new Color[vertices.Length];
                for (var i = 0; i < vertices.Length; i++)
                {
                    var v = vertices[i] + centre;
                    if (v.Z is > 5f and < 15f && v.X is > -20f and < -2f)
                        colors[i] = new Color(1f, 0f, 0f, 0f);
                    else if (v.Z is > 5f and < 15f && v.X is > 2f and < 20f)
                        colors[i] = new Color(0f, 1f, 0f, 0f);
                }
                mesh.colors = colors;
                Primitives.CreateObject(mesh.name, mesh, material, parent).transform.localPosition = centre;
            }
        }
    }

    private static void BuildShapes()
    {
        var box = Primitives.CreateBox(1.5f, 1.5f, 1.5f);
        Primitives.CreateObject("Red box", box, new Material(ShaderKind.Lit, RedBoxColor) { name = "Red" }).transform.position = RedBoxPosition;
        Primitives.CreateObject("Blue box", box, new Material(ShaderKind.Lit, BlueBoxColor) { name = "Blue" }).transform.position = BlueBoxPosition;

        var checker = CheckerTexture(64, 8, new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.18f));
        var sphere = Primitives.CreateObject("Checker sphere", Primitives.CreateSphere(0.9f), new Material(ShaderKind.Lit) { name = "Checker", mainTexture = checker });
        sphere.transform.position = new Vector3(0f, 0.9f, 2.5f);
        sphere.AddComponent<Spin>();

        var cylinder = Primitives.CreateObject("Cylinder", Primitives.CreateCylinder(0.6f, 2f, 24), new Material(ShaderKind.Lit, new Color(0.95f, 0.8f, 0.1f)));
        cylinder.transform.position = new Vector3(5.5f, 1f, 4f);
        var cone = Primitives.CreateObject("Cone", Primitives.CreateCone(0.8f, 1.8f, 24), new Material(ShaderKind.Lit, new Color(0.9f, 0.45f, 0.1f)));
        cone.transform.position = new Vector3(-5.5f, 0.9f, 4f);
        var capsule = Primitives.CreateObject("Capsule", Primitives.CreateCapsule(0.45f, 1.8f), new Material(ShaderKind.Lit, new Color(0.7f, 0.3f, 0.8f)));
        capsule.transform.position = new Vector3(0f, 0.9f, -2f);

        // A barn outline (x right, y up) swept 4 m deep.
        var outline = new[] { new Vector2(-2f, 0f), new Vector2(2f, 0f), new Vector2(2f, 2f), new Vector2(0f, 3.2f), new Vector2(-2f, 2f) };
        var barn = Primitives.CreateObject("Barn", Primitives.CreateExtrusion(outline, 4f), new Material(ShaderKind.Lit, new Color(0.62f, 0.16f, 0.12f)));
        barn.transform.position = new Vector3(-9f, 0f, 14f);
        barn.transform.rotation = Rotation.Euler(0f, 25f, 0f);
    }

    private static void BuildPlants(int count)
    {
        if (count <= 0)
            return;
        var stalk = Primitives.Combine(new[]
        {
            (Primitives.CreateCylinder(0.04f, 0.6f, 6), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), new Color(0.3f, 0.55f, 0.15f)),
            (Primitives.CreateCone(0.14f, 0.3f, 8), Matrix4x4.CreateTranslation(0f, 0.72f, 0f), new Color(0.85f, 0.75f, 0.25f)),
        }, "Plant");
        var material = new Material(ShaderKind.Lit) { name = "Plant" };
        var parent = new GameObject("Plants").transform;
        var columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        for (var i = 0; i < count; i++)
        {
            var x = i % columns;
            var z = i / columns;
            var plant = Primitives.CreateObject("Plant", stalk, material, parent);
            plant.transform.localPosition = new Vector3(4f + x * 0.5f, 0f, 6f + z * 0.6f);
            plant.transform.localRotation = Rotation.Euler(0f, (i * 47) % 360, 0f);
        }
    }

    private static void BuildEffects()
    {
        var fountain = new GameObject("Fountain");
        fountain.transform.position = new Vector3(-4f, 0.2f, 8f);
        fountain.transform.rotation = Rotation.Euler(-90f, 0f, 0f);
        var emitter = fountain.AddComponent<ParticleEmitter>();
        emitter.rate = 60f;
        emitter.speed = 4f;
        emitter.gravity = 0.8f;
        emitter.spreadAngle = 12f;
        emitter.lifetime = 1.4f;
        emitter.size = 0.25f;
        emitter.startColor = new Color(0.7f, 0.85f, 1f, 0.9f);

        var flagTexture = CheckerTexture(32, 4, new Color(1f, 1f, 1f), new Color(0.85f, 0.85f, 0.85f));
        var flag = new GameObject("Flag");
        flag.transform.position = new Vector3(3.5f, 2.6f, 9f);
        var sprite = flag.AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(flagTexture, 32f);
        sprite.color = new Color(0.2f, 0.8f, 0.9f);
    }

    private static void BuildInterface()
    {
        var canvas = EngineUI.CreateCanvas("Showcase UI");
        var title = EngineUI.CreateText(canvas.transform, "Title", "Furrow engine showcase", 40, TextAnchor.UpperLeft);
        title.color = Color.white;
        title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(900f, 60f));
        var button = EngineUI.CreateButton(canvas.transform, "Quit", "Quit", 30);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-32f, 32f), new Vector2(200f, 64f));
        button.onClick.AddListener(() => Runtime.Current?.RequestQuit());
    }

    /// <summary>A square checker pattern of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D CheckerTexture(int size, int cells, Color a, Color b)
    {
        var tex = new Texture2D(size, size) { name = "Checker" };
        var cell = Math.Max(1, size / cells);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                tex.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>Turns its object about the vertical axis at 30 degrees per second.</summary>
    private sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 30f * Time.deltaTime, 0f);
    }
}
