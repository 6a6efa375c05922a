using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Puts its object on the map: an icon that follows <see cref="Traget"/>, or the player arrow.</summary>
public class MiniMapItem : Behaviour
{
    /// <summary>What the icon follows (this object when left empty).</summary>
    public Transform? Traget;

    /// <summary>Index into the map's icon templates.</summary>
    public int PrefabIndex;

    /// <summary>The player's machine: shown by the player arrow, not by an icon.</summary>
    public bool isPlayer;

    /// <summary>The icon, made by the map on first use.</summary>
    public RectTransform? ItemTranform;

    /// <summary>A machine that moves: left out of the map's farm picture, which is drawn only now and then.</summary>
    public bool hideInPicture;

    /// <summary>The renderers left out of the picture, found the first time.</summary>
    internal Renderer[]? renderers;

    protected override void Start() => Register();

    protected override void OnDestroy()
    {
        if (Alive(ItemTranform))
            Destroy(ItemTranform!.gameObject);
    }

    /// <summary>Joins the live map's items, once.</summary>
    public void Register()
    {
        Traget ??= transform;
        var map = MiniMap.instance;
        if (map is not null && !map.AllItems.Contains(this))
            map.AllItems.Add(this);
    }
}
