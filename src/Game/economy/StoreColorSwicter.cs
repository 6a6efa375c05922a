using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Paints a machine part with the variant the player chose in the vehicle store for the part's category
/// ("SelectedPlayer" + <see cref="CatagoryIndex"/>): a colour on the renderer's shared material (every part
/// sharing that material changes with it), or failing that a texture on the renderer's own material copy.
/// Sits on the object of the renderer it paints.
/// </summary>
public class StoreColorSwicter : Behaviour
{
    /// <summary>Main textures per variant, used when a variant has no colour.</summary>
    public Texture[] textures = Array.Empty<Texture>();

    /// <summary>Paint colours per variant (RGBA, 0..1).</summary>
    public Color[] colors = Array.Empty<Color>();

    /// <summary>The store category of the machine this paints (0 tractors, 1 harvesters in the shipped store).</summary>
    public int CatagoryIndex;

    protected override void Start() => Paint(StoredValues.SelectedElement(CatagoryIndex));

    /// <summary>
    /// Applies variant <paramref name="variant"/>: its colour if it has one, else its texture, else nothing
    /// (also for negative values, which a damaged store could hold). Returns whether anything changed.
    /// </summary>
    public bool Paint(int variant)
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is null || variant < 0)
            return false;
        if (variant < colors.Length)
        {
            var shared = renderer.sharedMaterial;
            if (shared is null)
                return false;
            shared.color = colors[variant];
            return true;
        }
        if (variant < textures.Length)
        {
            renderer.material.mainTexture = textures[variant];
            return true;
        }
        return false;
    }

    /// <summary>
    /// Puts a paint switcher on <paramref name="part"/> (an object with a renderer) for store category
    /// <paramref name="category"/>, for machine templates to call while they build.
    /// </summary>
    public static StoreColorSwicter Attach(GameObject part, int category, Color[] colors, Texture[]? textures = null)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(colors);
        if (part.GetComponent<Renderer>() is null)
            Debug.LogWarning($"{part.name}: a paint switcher needs a renderer on the same object");
        return part.AddComponent<StoreColorSwicter>(s =>
        {
            s.CatagoryIndex = category;
            s.colors = colors;
            s.textures = textures ?? Array.Empty<Texture>();
        });
    }
}
