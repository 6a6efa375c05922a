using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>A GPU vertex buffer of per-instance data, refilled once per camera pass and grown as needed.</summary>
internal sealed unsafe class InstanceBuffer
{
    private const int GlFloat = 0x1406;
    private uint _id;
    private int _capacity;

    /// <summary>
    /// Uploads <paramref name="data"/> to the start of the buffer, made room for at least
    /// <paramref name="capacity"/> instances (so a buffer sized for everything that may be drawn is not
    /// remade when a view first shows more of it).
    /// </summary>
    public void Upload(ReadOnlySpan<InstanceData> data, int capacity = 0)
    {
        if (data.Length == 0)
            return;
        if (data.Length > _capacity || _id == 0)
        {
            if (_id != 0)
                Rlgl.UnloadVertexBuffer(_id);
            _capacity = Math.Max(256, Math.Max(Math.Max(data.Length, capacity), _capacity * 2));
            _id = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Size, true);
        }
        fixed (InstanceData* p = data)
            Rlgl.UpdateVertexBuffer(_id, p, data.Length * InstanceData.Size, 0);
    }

    /// <summary>Points the instance attributes of the bound vertex array at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_id);
        var offset = first * InstanceData.Size;
        for (var i = 0; i < 4; i++)
        {
            var loc = (uint)(ShaderSources.InstanceTransformLocation + i);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceData.Size, offset + i * 16);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.EnableVertexAttribute(ShaderSources.InstanceColorLocation);
        Rlgl.SetVertexAttribute(ShaderSources.InstanceColorLocation, 4, GlFloat, false, InstanceData.Size, offset + 64);
        Rlgl.SetVertexAttributeDivisor(ShaderSources.InstanceColorLocation, 1);
        Rlgl.EnableVertexAttribute(ShaderSources.InstanceUvLocation);
        Rlgl.SetVertexAttribute(ShaderSources.InstanceUvLocation, 4, GlFloat, false, InstanceData.Size, offset + 80);
        Rlgl.SetVertexAttributeDivisor(ShaderSources.InstanceUvLocation, 1);
    }

    /// <summary>
    /// Feeds one instance as constant attribute values instead of a buffer, so the bound vertex array
    /// can be drawn without instancing (software GL re-runs the vertex shader per index when instancing).
    /// </summary>
    public static void BindSingle(in InstanceData instance)
    {
        const int vec4 = 3;
        fixed (InstanceData* p = &instance)
        {
            var f = (float*)p;
            for (var i = 0; i < 6; i++)
            {
                var loc = (uint)(ShaderSources.InstanceTransformLocation + i);
                Rlgl.DisableVertexAttribute(loc);
                Rlgl.SetVertexAttributeDefault((int)loc, f + i * 4, vec4, 4);
            }
        }
    }

    public void Release()
    {
        if (_id != 0)
            Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
