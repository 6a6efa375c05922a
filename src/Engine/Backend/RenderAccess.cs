using System.Numerics;

namespace Furrow.Engine.Backend;

/// <summary>
/// What a backend asks of the scene's drawable components while it draws a camera: the view's extent,
/// the world box to cull, the material and mesh to draw, the sprite's quad, the particles' looks.
/// All read-only.
/// </summary>
public static class RenderAccess
{
    extension(Camera camera)
    {
        /// <summary>Order in which the camera started running: keeps cameras of equal depth in a stable order.</summary>
        public int Sequence => camera.Sequence;

        /// <summary>Half width and half height of the view at distance 1 (perspective) or in metres (orthographic).</summary>
        public Vector2 HalfExtent => camera.HalfExtent;

        /// <summary>Call just before drawing the camera: its pre-render listeners may hide or show objects for its picture.</summary>
        public void RaisePreRender() => camera.RaisePreRender();

        /// <summary>Call once the camera is drawn: its listeners undo what they did before it.</summary>
        public void RaisePostRender() => camera.RaisePostRender();
    }

    extension(Renderer renderer)
    {
        /// <summary>The world box of what the renderer draws; false when it draws nothing.</summary>
        public bool TryGetWorldBounds(out Bounds world) => renderer.TryGetWorldBounds(out world);

        /// <summary>The material to draw with (the default one when none is set or it was destroyed).</summary>
        public Material DrawMaterial => renderer.DrawMaterial;

        /// <summary>
        /// Whether the renderer draws for the camera by its <see cref="LODGroup"/> (always when it is in none); the
        /// group's level is worked out once per <paramref name="pass"/>, a number the backend changes for every camera it draws.
        /// </summary>
        public bool DrawsAtDetailFor(Camera camera, int pass) => renderer.LodGroup is not { IsAlive: true } group || group.Draws(renderer, camera, pass);

        /// <summary>Whether the renderer is in the most detailed level of its group, or in no group.</summary>
        public bool IsMostDetailed => renderer.LodGroup is not { IsAlive: true } || renderer.LodLevel == 0;
    }

    extension(MeshRenderer renderer)
    {
        /// <summary>The mesh to draw, or null when there is none with vertices.</summary>
        public Mesh? DrawMesh => renderer.DrawMesh;
    }

    extension(SpriteRenderer renderer)
    {
        /// <summary>Places the unit quad (centred, 1 x 1) as the sprite, in the renderer's local space.</summary>
        public Matrix4x4 QuadMatrix => renderer.QuadMatrix;
    }

    extension(Sprite sprite)
    {
        /// <summary>The sprite's part of its texture: x, y, width, height as fractions of the texture.</summary>
        public Vector4 UvRect => sprite.UvRect;
    }

    extension(ParticleEmitter emitter)
    {
        /// <summary>The world box around the living particles.</summary>
        public Bounds WorldBounds => emitter.WorldBounds;

        public Material DrawMaterial => emitter.DrawMaterial;

        /// <summary>The colour at an age of 0 (born) to 1 (dies).</summary>
        public Color ColorAt(float normalizedAge) => emitter.ColorAt(normalizedAge);

        /// <summary>The particle's size now, metres.</summary>
        public float SizeAt(in Particle particle) => emitter.SizeAt(particle);
    }

    extension(Material material)
    {
        /// <summary>Drawn after the opaque objects, back to front, blended (render queue 2500 and over).</summary>
        public bool IsBlended => material.IsBlended;

        public bool TryGetColor(string property, out Color value) => material.TryGetColor(property, out value);

        public float GetFloat(string property, float fallback) => material.GetFloat(property, fallback);
    }
}
