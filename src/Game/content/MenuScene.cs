using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The "Menu" scene: the farm at dusk behind the main menu with the player's machines parked in front of
/// the barn, the showroom hall of the vehicle store (hidden until the store opens), the menu canvas, and
/// the menu manager's object carrying the menu manager, the vehicle store, the level selection, the
/// settings, the link opener and the back key.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Where the menu's camera stands and what it looks at (metres, farm space).</summary>
    public static readonly Vector3 CameraPosition = new(12f, 3.4f, -15f);
    public static readonly Vector3 CameraLookAt = new(-20f, 2.2f, 10f);

    /// <summary>The machines parked in front of the barn: category, position, heading (degrees).</summary>
    private static readonly (int Category, Vector3 Position, float Heading)[] Parked =
    {
        (StoreCatalog.TractorCategory, new Vector3(5.3f, 0f, -4.1f), 170f),
        (StoreCatalog.HarvesterCategory, new Vector3(-5f, 0f, 2.1f), 150f),
    };

    public static void Build(Scene scene)
    {
        AddAudio();
        var services = new GameObject("Services");
        services.AddComponent<InitializePlaymakerAds>();
        services.AddComponent<vo_InitializeAds>();

        var world = new GameObject("World");
        FarmWorld.Build(world.transform);
        foreach (var (category, position, heading) in Parked)
        {
            var chosen = StoredValues.SelectedElement(category);
            var variants = StoreCatalog.Categories[category].Variants.Length;
            var model = DisplayModel.Build(Showroom.Template(category), category, chosen >= 0 && chosen < variants ? chosen : 0, world.transform);
            model.transform.position = position;
            model.transform.eulerAngles = new Vector3(0f, heading, 0f);
        }
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 50f;
            c.farClipPlane = 600f;
        });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(CameraLookAt);

        var showroom = Showroom.Build(StoreCatalog.Categories);
        showroom.Root.SetActive(false);

        var managerObject = new GameObject("MenuManager");
        var menu = managerObject.AddComponent<MenuManager>();
        var store = managerObject.AddComponent<StoreManagerAdvance>();
        var levels = managerObject.AddComponent<LevelSelection>();
        var settings = managerObject.AddComponent<SettingsMenu>();
        var links = managerObject.AddComponent<policypannel>();
        var click = managerObject.AddComponent<UiClick>();
        var promotion = managerObject.AddComponent<data>();
        managerObject.AddComponent<MenuBackKey>();
        managerObject.AddComponent<PictureRefresh>(r => r.holder = promotion);

        menu.StoreElements = showroom.Root;
        menu.ShareUrl = MenuLinks.Share;
        menu.MoreGamesUrl = MenuLinks.MoreGames;
        store.cam = showroom.Camera;
        store.StoreObjectPos = showroom.Root.transform;
        store.StoreObjectLayer = LayerMask.GetMask("Default");
        store.StoreElements = StoreElements(showroom);

        MenuUi.Build(new MenuUi.Targets(menu, store, levels, settings, links, click, promotion));
    }

    /// <summary>The store's categories from the catalog, each element pointing at its showroom viewpoint.</summary>
    public static StoreManagerAdvance._StoreElementCatagories[] StoreElements(Showroom.Built showroom)
    {
        var categories = StoreCatalog.Categories;
        var result = new StoreManagerAdvance._StoreElementCatagories[categories.Length];
        for (var c = 0; c < categories.Length; c++)
        {
            var cat = categories[c];
            result[c] = new StoreManagerAdvance._StoreElementCatagories
            {
                _Name = cat.Name,
                Elements = cat.Variants.Select((v, e) => new StoreManagerAdvance._StoreElementProperties
                {
                    _Name = v.Name,
                    _Price = v.Price,
                    Hp = v.Hp,
                    Speed = v.Speed,
                    Weight = v.Weight,
                    _Object = showroom.Viewpoints[c][e],
                }).ToArray(),
            };
        }
        return result;
    }

    /// <summary>
    /// The audio service with the menu music. When the service already runs (kept from an earlier scene),
    /// it is given the music if it has none, instead of a second service that would only remove itself.
    /// </summary>
    private static void AddAudio()
    {
        var running = AudioController.Instance;
        if (running is null || !running.IsAlive)
        {
            GameAudio.AddAudioController(MenuMusic.Clip);
            return;
        }
        if (running.BackGroundMusic is { IsAlive: true })
            return;
        var music = GameAudio.Source(running.gameObject, "Music", MenuMusic.Clip, GameAudio.MusicGroup, loop: true);
        running.BackGroundMusic = music;
        music.Play();
    }
}
