using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Puts the wind on shared materials while it runs: each gets its sway (<see cref="SurfaceEffects.SwayProperty"/>)
/// when the component is enabled and loses it when disabled. The swaying itself is the renderer's, per
/// vertex on the GPU: no per-frame work here, however many trees and crops share the materials.
/// </summary>
public sealed class WindSway : Behaviour
{
    public Material?[] materials = Array.Empty<Material?>();

    /// <summary>The sway of each material, as <see cref="SurfaceEffects.Sway"/> gives it (same order as <see cref="materials"/>).</summary>
    public Vector4[] sways = Array.Empty<Vector4>();

    protected override void OnEnable() => Apply(on: true);

    // Again at the start: a component added to a live object is enabled before its fields are filled in.
    protected override void Start() => Apply(on: true);

    protected override void OnDisable() => Apply(on: false);

    private void Apply(bool on)
    {
        for (var i = 0; i < materials.Length && i < sways.Length; i++)
        {
            if (materials[i] is { IsAlive: true } m)
                m.SetVector(SurfaceEffects.SwayProperty, on ? sways[i] : Vector4.Zero);
        }
    }
}
