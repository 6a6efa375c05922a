using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// Builds the economy of the gameplay scene from <see cref="MarketLayout"/>: the stock manager with its
/// warehouses, board templates and product pictures, the price events, and at each market site a gravel
/// lay-by with its receiving volume, the building, and the boards on posts.
/// </summary>
public static class Markets
{
    private static readonly Color Gravel = new(0.62f, 0.6f, 0.55f);
    private static readonly Color Kerb = new(0.8f, 0.79f, 0.74f);
    private static readonly Color Steel = new(0.7f, 0.72f, 0.75f);
    private static readonly Color DarkSteel = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Timber = new(0.45f, 0.32f, 0.2f);
    private static readonly Color Plaster = new(0.9f, 0.85f, 0.72f);
    private static readonly Color Roof = new(0.5f, 0.2f, 0.14f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.92f);

    /// <summary>Height of a receiving volume, m: tall enough for a trailer's bed, not for a passing bird's eye.</summary>
    public const float VolumeHeight = 3f;

    /// <summary>The whole economy under <paramref name="parent"/>; returns its stock manager.</summary>
    public static StockManager Build(Transform parent)
    {
        var root = new GameObject("Markets");
        root.transform.SetParent(parent, false);
        var look = new Material(ShaderKind.Lit, Color.white) { name = "Markets" };
        var sites = new List<(MarketLayout.Site Site, Transform Location)>();
        foreach (var site in MarketLayout.Sites)
            sites.Add((site, Location(root.transform, site)));
        var stock = NewStockManager(root.transform, sites.Select(p => new StockManager.Warehouse
        {
            PlaceName = p.Site.PlaceName,
            location = p.Location,
            Products = p.Site.Buys.Select(b => new StockManager.Product { Name = b.Product, Price = b.Price }).ToArray(),
        }));
        var manager = stock.gameObject;
        manager.AddComponent<MarketEvents>(e =>
        {
            e._StockManager = stock;
            e.Missions = MarketLayout.Events();
        });

        foreach (var (site, location) in sites)
        {
            var kit = new ModelKit();
            LayBy(kit, site);
            Building(kit, site, location.gameObject);
            kit.Build(site.PlaceName, look, location);
            Receiver(location, site, stock);
            // The map's MARKET button leads to the first market; the others show under their own names.
            location.gameObject.AddComponent<MapDestination>(d => d.Key = site == MarketLayout.Sites[0] ? "Market" : site.PlaceName);
            Sign(root.transform, site.PlaceName + " Prices", stock, BoardSign.Board.Prices, "Market Prices",
                new Vector3(site.Board.X, FarmLayout.GroundY, site.Board.Y), site.BoardYaw, look);
            if (site.OwnStockBoard)
            {
                // The own-stock board on the building's wall towards the lay-by, facing the trailer that pulls in.
                var towards = MathF.Sign(site.LayBy.Centre.X - site.Building.Centre.X);
                var wall = towards > 0 ? site.Building.MaxX : site.Building.MinX;
                var own = Sign(root.transform, "Own Stock", stock, BoardSign.Board.OwnStock, "Your Silo",
                    new Vector3(wall + towards * 0.12f, FarmLayout.GroundY, site.Building.Centre.Y), towards > 0 ? 270f : 90f, look,
                    MarketLayout.WallBoardLift);
                own.Scale = 2;
                own.PixelsPerMetre = MarketLayout.WallBoardPixelsPerMetre;
            }
        }
        // The storage hoppers read the own stock through the stock manager.
        foreach (var hopper in parent.GetComponentsInChildren<StroageHopper>(true))
            hopper._stockManager ??= stock;
        return stock;
    }

    /// <summary>A stock manager with the game's board templates and product pictures, selling at <paramref name="warehouses"/>.</summary>
    internal static StockManager NewStockManager(Transform parent, IEnumerable<StockManager.Warehouse> warehouses)
    {
        var manager = new GameObject("StockManager");
        manager.transform.SetParent(parent, false);
        var boards = new GameObject("Board Cells");
        boards.transform.SetParent(manager.transform, false);
        var places = Container(boards.transform, "Places");
        var rows = Container(boards.transform, "Rows");
        var stockColumns = Container(boards.transform, "Stock");
        return manager.AddComponent<StockManager>(s =>
        {
            s.panelboardshow = places;
            s.panelProductContainer = rows;
            s.sContentContainer = stockColumns;
            s.prefabText = TextCell("Board Text", Color.white, "");
            s.prefabTextPrice = TextCell("Board Price", new Color(0.6f, 0.62f, 0.58f), NoPrice);
            s.prefabProductContainer = new Prefab("Board Row", go => go.AddComponent<Image>(i => i.color = new Color(0.1f, 0.2f, 0.12f)));
            s.sProductShowPrefab = new Prefab("Board Column", _ => { });
            s.SProductImageText = new Prefab("Board Product", go =>
            {
                var picture = new GameObject("Picture");
                picture.transform.SetParent(go.transform, false);
                picture.AddComponent<Image>();
                var label = new GameObject("Name");
                label.transform.SetParent(go.transform, false);
                label.AddComponent<Text>(t => t.color = new Color(0.98f, 0.84f, 0.38f));
            });
            s.ProductSprites = ProductPictures();
            s.Warehouses = warehouses.ToList();
        });
    }

    /// <summary>The price cell's own text, shown where a place does not buy the product.</summary>
    public const string NoPrice = "-";

    private static Transform Container(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    private static Prefab TextCell(string name, Color color, string text) =>
        new(name, go => go.AddComponent<Text>(t =>
        {
            t.color = color;
            t.text = text;
        }));

    /// <summary>The place's marker (the map's target): the middle of its lay-by, on the ground.</summary>
    private static Transform Location(Transform parent, MarketLayout.Site site)
    {
        var go = new GameObject(site.PlaceName);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(site.LayBy.Centre.X, FarmLayout.GroundY, site.LayBy.Centre.Y);
        return go.transform;
    }

    /// <summary>A 16 x 16 picture per product: a round token in the product's colour with a darker rim.</summary>
    private static Sprite[] ProductPictures()
    {
        var sprites = new Sprite[MarketLayout.ProductColours.Length];
        for (var p = 0; p < sprites.Length; p++)
        {
            var tex = new Texture2D(16, 16) { name = "Product " + (StockManager.ProductNames)p, filterMode = FilterMode.Point };
            var c = MarketLayout.ProductColours[p];
            var rim = new Color(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f);
            for (var y = 0; y < 16; y++)
            {
                for (var x = 0; x < 16; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(8f, 8f));
                    tex.SetPixel(x, y, d <= 6f ? c : d <= 7.5f ? rim : new Color(0f, 0f, 0f, 0f));
                }
            }
            tex.Apply();
            sprites[p] = Sprite.Create(tex);
        }
        return sprites;
    }

    /// <summary>The gravel lay-by off the road with white kerbs at its back and ends.</summary>
    private static void LayBy(ModelKit kit, MarketLayout.Site site)
    {
        var a = site.LayBy;
        // The kit is built in the marker's space, which stands on the ground.
        const float y = 0f;
        var centre = Local(site, a.Centre);
        kit.Box(new Vector3(centre.X, y + 0.02f, centre.Z), new Vector3(a.Size.X, 0.03f, a.Size.Y), Gravel);
        kit.Box(new Vector3(centre.X, y + 0.06f, Local(site, new Vector2(0f, a.MinZ)).Z), new Vector3(a.Size.X, 0.12f, 0.25f), Kerb);
        // Stop lines where the trailer should stand, 4 m in from each end.
        foreach (var x in new[] { a.MinX + 4f, a.MaxX - 4f })
            kit.Box(new Vector3(Local(site, new Vector2(x, 0f)).X, y + 0.04f, centre.Z), new Vector3(0.2f, 0.02f, a.Size.Y - 0.8f), Paint);
    }

    /// <summary>A point of the ground in the site marker's space (the marker stands at the lay-by's centre).</summary>
    private static Vector3 Local(MarketLayout.Site site, Vector2 world) =>
        new(world.X - site.LayBy.Centre.X, 0f, world.Y - site.LayBy.Centre.Y);

    private static void Building(ModelKit kit, MarketLayout.Site site, GameObject location)
    {
        var b = site.Building;
        const float y = 0f;
        var c = Local(site, b.Centre);
        var h = site.BuildingHeight;
        var elevator = site.Buys.Any(p => p.Product == StockManager.ProductNames.Wheat);
        if (elevator)
        {
            // A steel shed with a tall bucket-elevator leg and a round bin beside it, a spout over the lay-by.
            kit.Box(new Vector3(c.X, y + h * 0.5f, c.Z), new Vector3(b.Size.X, h, b.Size.Y), Steel);
            kit.Box(new Vector3(c.X, y + h + 0.15f, c.Z), new Vector3(b.Size.X + 0.4f, 0.3f, b.Size.Y + 0.4f), DarkSteel);
            kit.Box(new Vector3(c.X - b.Size.X * 0.5f + 1f, y + 8f, c.Z), new Vector3(1.6f, 16f, 1.6f), DarkSteel);
            kit.Box(new Vector3(c.X - b.Size.X * 0.5f + 1f, y + 16.6f, c.Z), new Vector3(2.4f, 1.4f, 2.4f), Steel);
            kit.Box(new Vector3(c.X - b.Size.X * 0.5f - 2.5f, y + 12f, c.Z), new Vector3(6f, 0.4f, 0.4f), DarkSteel, new Vector3(0f, 0f, -20f));
            // A roller door low on the lay-by's wall, under the own-stock board.
            kit.Box(new Vector3(c.X - b.Size.X * 0.5f - 0.05f, y + 1.4f, c.Z), new Vector3(0.1f, 2.8f, 3.4f), DarkSteel);
        }
        else
        {
            // A plastered inn with a tiled roof, a timber porch towards the lay-by and a hanging sign.
            kit.Box(new Vector3(c.X, y + h * 0.5f, c.Z), new Vector3(b.Size.X, h, b.Size.Y), Plaster);
            kit.Box(new Vector3(c.X, y + h + 0.9f, c.Z), new Vector3(b.Size.X + 0.6f, 1.8f, b.Size.Y * 0.7f), Roof);
            kit.Box(new Vector3(c.X + b.Size.X * 0.5f + 0.05f, y + 1.1f, c.Z), new Vector3(0.1f, 2.2f, 1.4f), Timber);
            for (var i = 0; i < 3; i++)
                kit.Box(new Vector3(c.X + b.Size.X * 0.5f + 0.05f, y + 3.2f, c.Z - 2f + i * 2f), new Vector3(0.08f, 1f, 1f), new Color(0.22f, 0.3f, 0.38f));
            kit.Box(new Vector3(c.X + b.Size.X * 0.5f + 0.6f, y + 4.2f, c.Z + 2f), new Vector3(1.2f, 0.08f, 0.08f), Timber);
            kit.Box(new Vector3(c.X + b.Size.X * 0.5f + 1f, y + 3.6f, c.Z + 2f), new Vector3(0.06f, 0.9f, 1.2f), Timber);
        }
        var solid = new GameObject(site.PlaceName + " Building");
        solid.transform.SetParent(location.transform, false);
        solid.transform.localPosition = new Vector3(c.X, 0f, c.Z);
        solid.AddComponent<BoxCollider>(box =>
        {
            box.size = new Vector3(b.Size.X, h, b.Size.Y);
            box.center = new Vector3(0f, h * 0.5f, 0f);
        });
    }

    /// <summary>The receiving volume over the lay-by and the market place its relay feeds.</summary>
    private static MarketPlace Receiver(Transform location, MarketLayout.Site site, StockManager stock)
    {
        var a = site.LayBy;
        var go = new GameObject(site.PlaceName + " Receiver");
        go.layer = LayerMask.IgnoreRaycastLayer;
        go.transform.SetParent(location, false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(a.Size.X, VolumeHeight, a.Size.Y - MarketLayout.VolumeSetBack);
        box.center = new Vector3(0f, VolumeHeight * 0.5f, -MarketLayout.VolumeSetBack * 0.5f);
        var market = go.AddComponent<MarketPlace>(m =>
        {
            m.PlaceName = site.PlaceName;
            m._StockManager = stock;
            m.LoadProducts = MarketLayout.LoadProducts;
        });
        var relay = go.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(market, nameof(MarketPlace.ReceiverEnter));
        relay.Stay = new TriggerDetector.TrigEvent();
        relay.Stay.AddPersistentListener(market, nameof(MarketPlace.ReceiverStay));
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddPersistentListener(market, nameof(MarketPlace.ReceiverExit));
        return market;
    }

    /// <summary>A board on two posts, its face towards −z of a yaw of <paramref name="yaw"/>, a timber back behind it.</summary>
    private static BoardSign Sign(Transform parent, string name, StockManager stock, BoardSign.Board board, string title,
        Vector3 foot, float yaw, Material look, float lift = MarketLayout.BoardLift)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = foot;
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        var face = Primitives.CreateObject("Face", Primitives.CreateQuad(), new Material(ShaderKind.Unlit), go.transform);
        var sign = go.AddComponent<BoardSign>(s =>
        {
            s.Stock = stock;
            s.Shows = board;
            s.Title = title;
            s.Face = face.GetComponent<MeshRenderer>();
        });
        // The face's size follows its texture: the posts and backing are placed once it is known.
        var frame = new GameObject("Frame");
        frame.transform.SetParent(go.transform, false);
        sign.Sized += (width, height) => Frame(frame.transform, face.transform, width, height, lift, look);
        return sign;
    }

    /// <summary>Posts, a backing board and a rim round a face of <paramref name="width"/> x <paramref name="height"/> m, its bottom <paramref name="lift"/> m up.</summary>
    private static void Frame(Transform frame, Transform face, float width, float height, float lift, Material look)
    {
        face.localPosition = new Vector3(0f, lift + height * 0.5f, 0f);
        var kit = new ModelKit();
        var mid = lift + height * 0.5f;
        kit.Box(new Vector3(0f, mid, 0.08f), new Vector3(width + 0.3f, height + 0.3f, 0.12f), Timber);
        foreach (var side in new[] { -1f, 1f })
            kit.Box(new Vector3(side * (width * 0.5f - 0.4f), (lift + height) * 0.5f, 0.2f),
                new Vector3(0.22f, lift + height, 0.22f), Timber);
        kit.Build("Posts", look, frame);
    }
}
