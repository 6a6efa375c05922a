/*
 * Draws the sky as one quad straight through rlgl. The constructor compiles the shader, looks up
 * its uniform locations and uploads the quad, so a GL context must exist before an instance is
 * made. Draw then sends the camera axes and the three colours and issues the indexed draw. Unload
 * releases both GPU objects, and Draw must not follow it because the fields keep their old ids.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine.Backend;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>Fills a camera's viewport with the sky gradient, looked up per pixel from the view direction.</summary>
internal sealed unsafe class SkyProgram
{
    private readonly Shader _shader;
    private readonly int _forward;
    private readonly int _right;
    private readonly int _up;
    private readonly int _ortho;
    private readonly int _top;
    private readonly int _horizon;
    private readonly int _bottom;
    private Raylib_cs.Mesh _quad;

    public SkyProgram()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("the sky shader did not compile (see the log above)");
        _forward = Raylib.GetShaderLocation(_shader, "viewForward");
        _right = Raylib.GetShaderLocation(_shader, "viewRight");
        _up = Raylib.GetShaderLocation(_shader, "viewUp");
        _ortho = Raylib.GetShaderLocation(_shader, "orthographic");
        _top = Raylib.GetShaderLocation(_shader, "topColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _bottom = Raylib.GetShaderLocation(_shader, "bottomColor");

        // A quad covering clip space; the vertex shader passes it straight through.
        var quad = new Raylib_cs.Mesh
        {
            VertexCount = 4,
            TriangleCount = 2,
            Vertices = (float*)NativeMemory.Alloc(12 * sizeof(float)),
            Indices = (ushort*)NativeMemory.Alloc(6 * sizeof(ushort)),
        };
        ReadOnlySpan<float> corners = stackalloc float[] { -1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0 };
        corners.CopyTo(new Span<float>(quad.Vertices, 12));
        // Both triangles share the diagonal from corner 0 (-1,-1) to corner 2 (1,1) and wind
        // counter-clockwise, so they face the same way.
        ReadOnlySpan<ushort> order = stackalloc ushort[] { 0, 1, 2, 0, 2, 3 };
        order.CopyTo(new Span<ushort>(quad.Indices, 6));
        // The upload copies the arrays to GPU buffers and writes their ids into quad, which is why
        // the struct is stored in _quad only afterwards.
        Raylib.UploadMesh(ref quad, false);
        NativeMemory.Free(quad.Vertices);
        NativeMemory.Free(quad.Indices);
        // Cleared because UnloadMesh frees non-null arrays with raylib's allocator, and these came
        // from NativeMemory and are already freed.
        quad.Vertices = null;
        quad.Indices = null;
        _quad = quad;
    }

    public void Draw(Camera camera, Color top, Color horizon, Color bottom)
    {
        var t = camera.transform;
        var half = camera.HalfExtent;
        Rlgl.EnableShader(_shader.Id);
        Raylib.SetShaderValue(_shader, _forward, t.forward, ShaderUniformDataType.Vec3);
        // The half extents travel in the length of the axes: with half.X at 0.5 the shader
        // receives half of t.right.
        Raylib.SetShaderValue(_shader, _right, t.right * half.X, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, t.up * half.Y, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ortho, camera.orthographic ? 1 : 0, ShaderUniformDataType.Int);
        // Alpha is fixed at 1, so the alpha of the colours passed in has no effect.
        Raylib.SetShaderValue(_shader, _top, new Vector4(top.r, top.g, top.b, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _horizon, new Vector4(horizon.r, horizon.g, horizon.b, 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _bottom, new Vector4(bottom.r, bottom.g, bottom.b, 1f), ShaderUniformDataType.Vec4);
        // The index buffer is part of the vertex array's state, so the null pointer means an
        // offset of zero into that buffer.
        if (Rlgl.EnableVertexArray(_quad.VaoId))
            Rlgl.DrawVertexArrayElements(0, 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Unload()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_quad);
    }
}
