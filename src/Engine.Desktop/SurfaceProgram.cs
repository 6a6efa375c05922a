using System.Numerics;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>A compiled surface shader of one kind and the locations of its uniforms.</summary>
internal sealed class SurfaceProgram
{
    public readonly Shader Shader;
    public readonly ShaderKind Kind;
    private readonly int _viewProj;
    private readonly int _cameraPos;
    private readonly int _texture;
    private readonly int _color;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fogMode;
    private readonly int _fogParams;
    private readonly int _fogColor;
    private readonly int _twoSided;
    private readonly int _cutoff;
    private readonly int[] _ground = new int[4];

    /// <summary>The pass whose camera and lighting uniforms were last set on this program.</summary>
    public int PassStamp = -1;

    public SurfaceProgram(ShaderKind kind)
    {
        Kind = kind;
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.VertexFor(kind), ShaderSources.FragmentFor(kind));
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException($"the {kind} shader did not compile (see the log above)");
        _viewProj = Loc("matViewProj");
        _cameraPos = Loc("cameraPos");
        _texture = Loc("texture0");
        _color = Loc("colDiffuse");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _fogMode = Loc("fogMode");
        _fogParams = Loc("fogParams");
        _fogColor = Loc("fogColor");
        _twoSided = Loc("twoSided");
        _cutoff = Loc("alphaCutoff");
        for (var i = 0; i < 4; i++)
            _ground[i] = Loc("groundColor" + (i + 1));
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Uniforms shared by every draw of one camera pass.</summary>
    public unsafe void SetPass(in PassConstants pass)
    {
        Raylib.SetShaderValueMatrix(Shader, _viewProj, Matrix4x4.Transpose(pass.ViewProjection));
        SetVec3(_cameraPos, pass.CameraPosition);
        SetVec3(_lightDir, pass.LightDirection);
        SetVec3(_lightColor, pass.LightColor);
        SetVec3(_ambient, pass.Ambient);
        var mode = pass.FogMode;
        Raylib.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        SetVec3(_fogParams, pass.FogParams);
        SetVec3(_fogColor, pass.FogColor);
        var unit = 0;
        Raylib.SetShaderValue(Shader, _texture, unit, ShaderUniformDataType.Int);
    }

    /// <summary>Uniforms of one material.</summary>
    public void SetMaterial(Material material)
    {
        SetVec4(_color, material.color);
        Raylib.SetShaderValue(Shader, _twoSided, material.doubleSided ? 1 : 0, ShaderUniformDataType.Int);
        if (_cutoff >= 0)
            Raylib.SetShaderValue(Shader, _cutoff, material.GetFloat("_Cutoff", 0.5f), ShaderUniformDataType.Float);
        if (Kind == ShaderKind.Ground)
        {
            for (var i = 0; i < 4; i++)
            {
                var c = material.TryGetColor(GroundProperties[i], out var set) ? set : DefaultGround[i];
                SetVec4(_ground[i], c);
            }
        }
    }

    private static readonly string[] GroundProperties = { "_Color1", "_Color2", "_Color3", "_Color4" };

    /// <summary>Soil looks weighted by the red, green, blue and alpha vertex channels unless the material sets "_Color1".."_Color4".</summary>
    private static readonly Color[] DefaultGround =
    {
        new(0.40f, 0.27f, 0.16f),
        new(0.31f, 0.21f, 0.13f),
        new(0.28f, 0.30f, 0.17f),
        new(0.52f, 0.45f, 0.30f),
    };

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    private void SetVec4(int loc, Color c)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(Shader, loc, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

/// <summary>Camera, light and fog values of one camera pass, in the engine's world frame (except the matrix).</summary>
internal struct PassConstants
{
    /// <summary>World to GL clip space, z mirror included (row-vector convention).</summary>
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public int FogMode;
    public Vector3 FogParams;
    public Vector3 FogColor;
}
