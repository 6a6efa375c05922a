using System.Numerics;
using Furrow.Engine.Backend;
using Raylib_cs;

namespace Furrow.Engine.Desktop;

/// <summary>A compiled surface shader of one kind (for the ground, of one variant) and the locations of its uniforms.</summary>
internal sealed class SurfaceProgram
{
    public readonly Shader Shader;
    public readonly ShaderKind Kind;

    /// <summary>Looks the ground variant samples: 1..<see cref="GroundLookSet.MaxPartial"/> picked per mesh, or all five (0 for other kinds).</summary>
    public readonly int GroundLooks;

    /// <summary>The fog formula, wind and snow this program was compiled for.</summary>
    public readonly SurfaceVariant Variant;

    /// <summary>Whether this ground variant reads its weights from a weight texture (<see cref="GroundWeightMap"/>).</summary>
    public readonly bool WeightMap;
    private readonly int _weightMap;
    private readonly int _viewProj;
    private readonly int _cameraPos;
    private readonly int _texture;
    private readonly int _color;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _fogParams;
    private readonly int _fogColor;
    private readonly int _twoSided;
    private readonly int _cutoff;
    private readonly int _sway;
    private readonly int _swayTime;
    private readonly int _snow;
    private readonly int[] _lookTextures = new int[GroundLookSet.MaxLooks];
    private readonly int[] _lookTints = new int[GroundLookSet.MaxLooks];
    private readonly int[] _lookSelect = new int[GroundLookSet.MaxPartial];
    private readonly int _lookBase;

    /// <summary>The pass whose camera and lighting uniforms were last set on this program.</summary>
    public int PassStamp = -1;

    /// <param name="groundLooks">For the ground kind: how many looks the variant samples (1..3, or 5 for all).</param>
    /// <param name="variant">The fog formula, wind and snow to compile in.</param>
    /// <param name="weightMap">For the ground of 2 or more looks: read the weights from a weight texture.</param>
    public SurfaceProgram(ShaderKind kind, int groundLooks = GroundLookSet.MaxLooks, SurfaceVariant variant = default, bool weightMap = false)
    {
        Kind = kind;
        GroundLooks = kind == ShaderKind.Ground ? groundLooks : 0;
        Variant = variant;
        WeightMap = weightMap && kind == ShaderKind.Ground && groundLooks > 1;
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.VertexFor(kind, groundLooks, variant, WeightMap), ShaderSources.FragmentFor(kind, groundLooks, variant, WeightMap));
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException($"the {kind} shader ({variant}) did not compile (see the log above)");
        _viewProj = Loc("matViewProj");
        _cameraPos = Loc("cameraPos");
        _texture = Loc("texture0");
        _color = Loc("colDiffuse");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _fogParams = Loc("fogParams");
        _fogColor = Loc("fogColor");
        _twoSided = Loc("twoSided");
        _cutoff = Loc("alphaCutoff");
        _sway = Loc("sway");
        _swayTime = Loc("swayTime");
        _snow = Loc("snowCover");
        _lookTextures[0] = _texture;
        for (var i = 0; i < GroundLookSet.MaxLooks; i++)
        {
            if (i > 0)
                _lookTextures[i] = Loc("lookTex" + i);
            _lookTints[i] = Loc("lookTint" + i);
        }
        for (var i = 0; i < GroundLookSet.MaxPartial; i++)
            _lookSelect[i] = Loc("lookSelect" + i);
        _lookBase = Loc("lookBase");
        _weightMap = Loc("weightMap");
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
        SetVec3(_fogParams, pass.FogParams);
        SetVec3(_fogColor, pass.FogColor);
        if (_swayTime >= 0)
            Raylib.SetShaderValue(Shader, _swayTime, pass.Time, ShaderUniformDataType.Float);
        var unit = 0;
        Raylib.SetShaderValue(Shader, _texture, unit, ShaderUniformDataType.Int);
        // The n-th look a ground variant draws samples texture unit n.
        for (var i = 1; i < GroundLookSet.MaxLooks; i++)
        {
            if (_lookTextures[i] >= 0)
                Raylib.SetShaderValue(Shader, _lookTextures[i], i, ShaderUniformDataType.Int);
        }
        if (_weightMap >= 0)
            Raylib.SetShaderValue(Shader, _weightMap, GroundWeightMap.TextureUnit, ShaderUniformDataType.Int);
    }

    /// <summary>Binds a ground's weight texture to its unit (after <see cref="BindGroundLooks"/>, which binds units 0..4).</summary>
    public static void BindWeightMap(uint textureId)
    {
        Rlgl.ActiveTextureSlot(GroundWeightMap.TextureUnit);
        Rlgl.EnableTexture(textureId);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Uniforms of one material (for the ground see <see cref="BindGroundLooks"/>).</summary>
    public void SetMaterial(Material material)
    {
        SetVec4(_color, material.color);
        Raylib.SetShaderValue(Shader, _twoSided, material.doubleSided ? 1 : 0, ShaderUniformDataType.Int);
        if (_cutoff >= 0)
            Raylib.SetShaderValue(Shader, _cutoff, material.GetFloat("_Cutoff", 0.5f), ShaderUniformDataType.Float);
        // Materials without the properties read zero: no sway, no snow.
        if (_sway >= 0)
            Raylib.SetShaderValue(Shader, _sway, material.GetVector(SurfaceEffects.SwayProperty), ShaderUniformDataType.Vec4);
        if (_snow >= 0)
            Raylib.SetShaderValue(Shader, _snow, material.GetVector(SurfaceEffects.SnowProperty), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Binds the textures of the looks this ground variant draws to units 0.. and sets their tints and
    /// weight picks: every look in order for the full variant, else the looks in <paramref name="looks"/>
    /// (a <see cref="GroundLookSet"/>, at most <see cref="GroundLooks"/> of them).
    /// </summary>
    public void BindGroundLooks(Material material, int looks)
    {
        if (GroundLooks >= GroundLookSet.MaxLooks)
            looks = GroundLookSet.All;
        // Uploading a texture binds and unbinds it on the active unit: get every GPU copy before binding any.
        Span<uint> ids = stackalloc uint[GroundLookSet.MaxLooks];
        for (var look = 0; look < GroundLookSet.MaxLooks; look++)
        {
            if ((looks & (1 << look)) != 0)
                ids[look] = GpuResources.TextureId(material.GetTexture(GroundLook.TextureProperty(look)));
        }
        var slot = 0;
        var baseFlags = Vector3.Zero;
        for (var look = 0; look < GroundLookSet.MaxLooks && slot < GroundLooks; look++)
        {
            if ((looks & (1 << look)) == 0)
                continue;
            var id = ids[look];
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(id != 0 ? id : Rlgl.GetTextureIdDefault());
            SetVec4(_lookTints[slot], Tint(material, look, id != 0));
            if (slot < GroundLookSet.MaxPartial && _lookSelect[slot] >= 0)
            {
                var pick = look == 0 ? Vector4.Zero : new Vector4(look == 1 ? 1 : 0, look == 2 ? 1 : 0, look == 3 ? 1 : 0, look == 4 ? 1 : 0);
                Raylib.SetShaderValue(Shader, _lookSelect[slot], pick, ShaderUniformDataType.Vec4);
                if (look == 0)
                    baseFlags[slot] = 1f;
            }
            slot++;
        }
        if (_lookBase >= 0)
            Raylib.SetShaderValue(Shader, _lookBase, baseFlags, ShaderUniformDataType.Vec3);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// The tint of a look: the material colour for the base; for a layer its "_Color<em>n</em>", else
    /// white when it has a texture and a flat soil colour when it has none.
    /// </summary>
    private static Color Tint(Material material, int look, bool textured)
    {
        if (look == 0)
            return material.color;
        if (material.TryGetColor(GroundLook.ColorProperty(look), out var tint))
            return tint;
        return textured ? Color.white : DefaultGround[look - 1];
    }

    /// <summary>Unbinds units 1.. (the looks and the weight texture) after a pass that drew ground (unit 0 is the caller's).</summary>
    public static void UnbindGroundLooks()
    {
        for (var i = 1; i <= GroundWeightMap.TextureUnit; i++)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Flat colours of the r, g, b, a layers of a ground material that gives them neither texture nor colour.</summary>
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

    /// <summary>Game time of the frame, s, wrapped to keep float precision for the sway (see <see cref="SurfaceEffects"/>).</summary>
    public float Time;
}
