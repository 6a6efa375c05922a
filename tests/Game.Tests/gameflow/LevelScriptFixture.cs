/*
 * Puts a real game manager on top of GameFixture, with one level and the vehicle templates
 * supplied by the test. The constructor first sets the adverts, the current level and a ground,
 * then creates the manager with its templates, finish point and level, builds the HUD on it and
 * steps two frames. A test therefore starts with the level script already under way. Host and
 * preferences are those of the inner fixture, which is disposed with this one.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.gameflow;

/// <summary>A game manager with the real HUD and finish point, but levels and templates chosen by the test.</summary>
public sealed class LevelScriptFixture : IDisposable
{
    private readonly GameFixture _inner = new();

    public LevelScriptFixture(LevelData level, Prefab[]? vehicles = null, Action<GameManager>? setup = null)
    {
        AdvertisingService.Current = new AdvertisingService { ShowsAdverts = true };
        // The level list built below holds a single level, so the stored current level has to be
        // 1.
        Prefs.SetInt(PrefKeys.CurrentLevel, 1);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(400f, 1f, 400f);
        // The box is 1 high, so a centre at -0.5 puts its top face at y = 0.
        ground.center = new Vector3(0f, -0.5f, 0f);
        var managerObject = new GameObject("GameManager");
        Gm = managerObject.AddComponent<GameManager>(g =>
        {
            g.vehciles = vehicles ?? Templates();
            g.FinishPoint = FinishPointTemplate.Create();
            g.levelProperties = LevelBuilder.Build(managerObject.transform, new[] { level });
            setup?.Invoke(g);
        });
        GameplayHud.Build(Gm);
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host => _inner.Host;

    public IPreferenceStore Prefs => _inner.Prefs;

    public GameManager Gm { get; }

    /// <summary>0: a plain machine, 1: a trailer (a falling box with a tipping-trailer component).</summary>
    public static Prefab[] Templates() => new[]
    {
        new Prefab("Machine", root =>
        {
            root.tag = "Vehicle";
            root.AddComponent<TractorController>();
        }),
        Trailer(),
    };

    public static Prefab Trailer() => new("Trailer", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        var box = new GameObject("Trailler");
        box.transform.SetParent(root.transform, false);
        box.transform.localPosition = new Vector3(0f, 1f, 0f);
        // At 1.5 high and centred at y = 1, the box spans 0.25 to 1.75 above the root, which holds
        // the body.
        box.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        root.AddComponent<vo_Kipper>();
    });

    public void Run(float seconds) => Host.RunFor(seconds, 0.02f);

    public void Dispose() => _inner.Dispose();
}
