namespace Furrow.Engine.Desktop;

/// <summary>
/// GLSL 330 of the built-in shader kinds. Every surface is drawn instanced: per instance a model matrix
/// (locations 9..12), a colour (13) and a uv scale/offset (14). Lighting and fog are computed in the
/// engine's world space; only <c>matViewProj</c> carries the z mirror into GL's frame, so lighting
/// needs no knowledge of it.
/// </summary>
internal static class ShaderSources
{
    public const int InstanceTransformLocation = 9;
    public const int InstanceColorLocation = 13;
    public const int InstanceUvLocation = 14;

    /// <summary>
    /// Vertex shader of every surface kind (defines as for the fragment shader, plus the
    /// <see cref="SurfaceVariant"/>'s: <c>FOG_MODE</c>, <c>SWAY</c>, <c>SNOW</c>). Lighting and fog are
    /// worked out per vertex: a software rasterizer pays per interpolated value and per pixel, and the
    /// flat-shaded, finely tessellated content looks the same either way. The ground passes its look
    /// weights on; the looks' textures can only be blended per pixel. The fog formula, the wind and the
    /// snow are chosen when the program is compiled rather than by uniforms: a software rasterizer runs
    /// both sides of a branch for every vertex, so a skipped wind still paid its two sines.
    /// </summary>
    public const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceUv;
        #ifdef GROUND_WEIGHT_MAP
        // Where the weights are read from the weight texture (texel centres on the fine grid's vertices).
        in vec2 vertexTexCoord2;
        #endif

        uniform mat4 matViewProj;
        uniform vec3 cameraPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogParams;
        uniform int twoSided;
        #ifdef SWAY
        uniform vec4 sway;
        uniform float swayTime;
        #endif
        #ifdef SNOW
        uniform vec4 snowCover;
        #endif

        out vec2 fragUv;
        out vec4 fragColor;
        out float fragVisibility;
        #ifdef GROUND
        #ifdef GROUND_WEIGHT_MAP
        out vec2 fragWeightUv;
        #elif GROUND_LOOKS > 1
        out vec4 fragWeights;
        #endif
        #if GROUND_LOOKS > 1 && GROUND_LOOKS < 5
        // Which weight each drawn look takes: a one-hot pick of the r, g, b, a layers, or the base.
        uniform vec4 lookSelect0;
        uniform vec4 lookSelect1;
        uniform vec4 lookSelect2;
        uniform vec3 lookBase;
        #endif
        #endif

        float visibility(float d)
        {
        #if FOG_MODE == 1
            return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
        #elif FOG_MODE == 2
            return exp(-fogParams.z * d);
        #elif FOG_MODE == 3
            float k = fogParams.z * d;
            return exp(-k * k);
        #else
            return 1.0;
        #endif
        }

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #ifdef SWAY
            // Wind: the higher above the ground, the further a vertex leans, in two unequal rhythms.
            float h = max(world.y - sway.z, 0.0);
            float phase = dot(world.xz, vec2(sway.w, sway.w * 1.37));
            world.x += sway.x * h * sin(swayTime * sway.y + phase);
            world.z += sway.x * h * 0.6 * sin(swayTime * sway.y * 0.83 + phase * 1.3);
        #endif
            fragUv = vertexTexCoord * instanceUv.xy + instanceUv.zw;
        #ifdef GROUND
            // Vertex colour channels are weights of the four layer looks, shared out where they add up
            // to more than 1; the base look takes the rest. The fragment shader blends the looks'
            // textures, so only the light reaches it through fragColor.
        #ifdef GROUND_WEIGHT_MAP
            fragWeightUv = vertexTexCoord2;
        #else
            vec4 w = clamp(vertexColor * instanceColor, 0.0, 1.0);
            float sum = w.r + w.g + w.b + w.a;
            vec4 wn = w / max(sum, 1.0);
        #if GROUND_LOOKS == 5
            fragWeights = wn;
        #elif GROUND_LOOKS > 1
            float w0 = max(1.0 - sum, 0.0);
            fragWeights = vec4(lookBase.x * w0 + dot(lookSelect0, wn),
                               lookBase.y * w0 + dot(lookSelect1, wn),
                               lookBase.z * w0 + dot(lookSelect2, wn), 0.0);
        #endif
        #endif
            vec4 albedo = vec4(1.0);
        #else
            vec4 albedo = vertexColor * instanceColor * colDiffuse;
        #endif
        #ifdef LIT
            // Normals take the inverse scale: for M = R*S, M * (n / s^2) = R * S^-1 * n.
            vec3 s2 = vec3(dot(instanceTransform[0].xyz, instanceTransform[0].xyz),
                           dot(instanceTransform[1].xyz, instanceTransform[1].xyz),
                           dot(instanceTransform[2].xyz, instanceTransform[2].xyz));
            vec3 n = normalize(mat3(instanceTransform) * (vertexNormal / max(s2, vec3(1e-12))));
        #ifdef SNOW
            albedo.rgb = mix(albedo.rgb, snowCover.rgb, snowCover.a * smoothstep(0.3, 0.7, n.y));
        #endif
            float ndl = dot(n, -lightDir);
            // Two-sided surfaces light their back like their front.
            if (twoSided == 1) ndl = abs(ndl);
            albedo.rgb *= ambient + lightColor * max(ndl, 0.0);
        #endif
            fragColor = albedo;
            fragVisibility = visibility(distance(world.xyz, cameraPos));
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>
    /// Fragment shader of every surface kind: texture x the vertex result (the vertex result alone for an
    /// <c>UNTEXTURED</c> variant), then fog. The ground kind
    /// samples its looks instead (<c>GROUND_LOOKS</c> of them: 1, 2 or 3 chosen by the renderer from
    /// the looks a mesh's colours use, or all 5) and blends them by weight and relief. A look's relief
    /// (its texture's alpha, 0..1) adds up to 0.8 to its weight once the weight passes 0.25; only looks
    /// within <c>GROUND_RELIEF_DEPTH</c> of the highest take part. So where painted weights fall off
    /// between vertices (0.5 m apart on the fields), ridges and clods of the higher look push the edge
    /// up to a fifth of a metre either way instead of a straight fade, while a look of weight under
    /// about 0.1 never shows (the look of largest weight is at least that high).
    /// </summary>
    public const string SurfaceFragmentBody = """
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragVisibility;

        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCutoff;

        #ifdef GROUND
        #define GROUND_RELIEF 0.8
        #define GROUND_RELIEF_DEPTH 0.15
        // A look's height: its weight, raised by its relief once the weight passes a quarter.
        #define GROUND_HEIGHT(w, a) ((w) + GROUND_RELIEF * (a) * min((w) * 4.0, 1.0))
        #if GROUND_LOOKS > 1
        #ifdef GROUND_WEIGHT_MAP
        vec4 fragWeights;
        #else
        in vec4 fragWeights;
        #endif
        #endif
        uniform sampler2D lookTex1;
        uniform sampler2D lookTex2;
        uniform sampler2D lookTex3;
        uniform sampler2D lookTex4;
        uniform vec4 lookTint0;
        uniform vec4 lookTint1;
        uniform vec4 lookTint2;
        uniform vec4 lookTint3;
        uniform vec4 lookTint4;

        vec3 ground()
        {
            vec4 t0 = texture(texture0, fragUv);
        #if GROUND_LOOKS == 1
            return t0.rgb * lookTint0.rgb;
        #else
            vec4 t1 = texture(lookTex1, fragUv);
        #if GROUND_LOOKS == 2
            vec2 h = GROUND_HEIGHT(fragWeights.xy, vec2(t0.a, t1.a));
            vec2 b = max(h - (max(h.x, h.y) - GROUND_RELIEF_DEPTH), 0.0);
            return (t0.rgb * lookTint0.rgb * b.x + t1.rgb * lookTint1.rgb * b.y) / (b.x + b.y);
        #elif GROUND_LOOKS == 3
            vec4 t2 = texture(lookTex2, fragUv);
            vec3 h = GROUND_HEIGHT(fragWeights.xyz, vec3(t0.a, t1.a, t2.a));
            vec3 b = max(h - (max(max(h.x, h.y), h.z) - GROUND_RELIEF_DEPTH), 0.0);
            return (t0.rgb * lookTint0.rgb * b.x + t1.rgb * lookTint1.rgb * b.y + t2.rgb * lookTint2.rgb * b.z)
                 / (b.x + b.y + b.z);
        #else
            vec4 t2 = texture(lookTex2, fragUv);
            vec4 t3 = texture(lookTex3, fragUv);
            vec4 t4 = texture(lookTex4, fragUv);
            vec4 w = fragWeights;
            float w0 = max(1.0 - (w.x + w.y + w.z + w.w), 0.0);
            vec4 h = GROUND_HEIGHT(w, vec4(t1.a, t2.a, t3.a, t4.a));
            float h0 = GROUND_HEIGHT(w0, t0.a);
            float floorLevel = max(max(max(h.x, h.y), max(h.z, h.w)), h0) - GROUND_RELIEF_DEPTH;
            vec4 b = max(h - floorLevel, 0.0);
            float b0 = max(h0 - floorLevel, 0.0);
            vec3 c = t0.rgb * lookTint0.rgb * b0
                   + t1.rgb * lookTint1.rgb * b.x
                   + t2.rgb * lookTint2.rgb * b.y
                   + t3.rgb * lookTint3.rgb * b.z
                   + t4.rgb * lookTint4.rgb * b.w;
            return c / (b0 + b.x + b.y + b.z + b.w);
        #endif
        #endif
        }
        #endif

        out vec4 finalColor;

        void main()
        {
        #ifdef GROUND
        #ifdef GROUND_WEIGHT_MAP
            fragWeights = weightMapWeights();
        #endif
            vec4 c = vec4(ground(), 1.0) * fragColor;
        #elif defined(UNTEXTURED)
            // No texture of its own: the white stand-in would multiply by exactly 1.
            vec4 c = fragColor;
        #else
            vec4 c = texture(texture0, fragUv) * fragColor;
        #endif
        #ifdef CUTOUT
            if (c.a < alphaCutoff) discard;
        #endif
            vec3 rgb = mix(fogColor, c.rgb, fragVisibility);
        #ifdef BLEND
            finalColor = vec4(rgb, c.a);
        #else
            finalColor = vec4(rgb, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Fragment code of the ground drawn over a coarse grid (<see cref="GroundWeightMap"/>): the look
    /// weights are read per pixel from the weight texture, the mesh's vertex colours one texel per vertex,
    /// and shared out as the vertex shader does for colours per vertex (the channels share what passes 1,
    /// the base takes the rest, a partial variant picks its looks). Ground instances are never tinted.
    /// </summary>
    public const string GroundWeightMapFragment = """
        in vec2 fragWeightUv;
        uniform sampler2D weightMap;
        #if GROUND_LOOKS < 5
        uniform vec4 lookSelect0;
        uniform vec4 lookSelect1;
        uniform vec4 lookSelect2;
        uniform vec3 lookBase;
        #endif

        vec4 weightMapWeights()
        {
            vec4 w = texture(weightMap, fragWeightUv);
            float sum = w.r + w.g + w.b + w.a;
            vec4 wn = w / max(sum, 1.0);
        #if GROUND_LOOKS == 5
            return wn;
        #else
            float w0 = max(1.0 - sum, 0.0);
            return vec4(lookBase.x * w0 + dot(lookSelect0, wn),
                        lookBase.y * w0 + dot(lookSelect1, wn),
                        lookBase.z * w0 + dot(lookSelect2, wn), 0.0);
        #endif
        }

        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane: drawn after the opaque objects with the depth test on, the sky shades
            // only the pixels nothing covers.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 viewForward;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform int orthographic;
        uniform vec4 topColor;
        uniform vec4 horizonColor;
        uniform vec4 bottomColor;
        out vec4 finalColor;
        void main()
        {
            // viewRight and viewUp are scaled by the half extents of the view at distance 1.
            vec3 dir = orthographic == 1 ? viewForward : normalize(viewForward + ndc.x * viewRight + ndc.y * viewUp);
            float y = clamp(dir.y, -1.0, 1.0);
            vec3 c = y >= 0.0 ? mix(horizonColor.rgb, topColor.rgb, pow(y, 0.55))
                              : mix(horizonColor.rgb, bottomColor.rgb, smoothstep(0.0, 0.5, -y));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The vertex source of a kind (for the ground, of its variant drawing <paramref name="groundLooks"/> looks) in a variant: defines first, then the shared body.</summary>
    /// <param name="weightMap">For the ground of 2 or more looks: whether the weights come from a weight texture (<see cref="GroundWeightMap"/>) rather than the vertex colours.</param>
    public static string VertexFor(ShaderKind kind, int groundLooks = GroundLookSet.MaxLooks, SurfaceVariant variant = default, bool weightMap = false) =>
        "#version 330\n" + Defines(kind, groundLooks) + WeightMapDefine(kind, groundLooks, weightMap) + variant.Defines + SurfaceVertexBody;

    /// <summary>
    /// The fragment source of a kind (for the ground, of its variant drawing <paramref name="groundLooks"/> looks) in a
    /// variant (of which only <see cref="SurfaceVariant.Untextured"/> reaches the fragment): defines first, then the shared body.
    /// What a program samples is settled here, when it is compiled, not by branches in it: under Mesa's software
    /// rasterizer a fetch inside a branch on a uniform, or on an interpolated value that was false for every pixel,
    /// cost as much as the fetch unbranched (a full-window quad at 1280x720, five fetches, measured).
    /// </summary>
    /// <param name="weightMap">For the ground of 2 or more looks: whether the weights come from a weight texture (<see cref="GroundWeightMap"/>) rather than the vertex colours.</param>
    public static string FragmentFor(ShaderKind kind, int groundLooks = GroundLookSet.MaxLooks, SurfaceVariant variant = default, bool weightMap = false) =>
        "#version 330\n" + Defines(kind, groundLooks) + variant.FragmentDefines
        + (WeightMapDefine(kind, groundLooks, weightMap) is { Length: > 0 } map ? map + GroundWeightMapFragment : "")
        + SurfaceFragmentBody;

    /// <summary>The define of the weight texture's ground variant (only the ground with weights to read has one).</summary>
    private static string WeightMapDefine(ShaderKind kind, int groundLooks, bool weightMap) =>
        weightMap && kind == ShaderKind.Ground && groundLooks > 1 ? "#define GROUND_WEIGHT_MAP\n" : "";

    private static string Defines(ShaderKind kind, int groundLooks)
    {
        return kind switch
        {
            ShaderKind.Lit => "#define LIT\n",
            ShaderKind.Ground => $"#define LIT\n#define GROUND\n#define GROUND_LOOKS {groundLooks}\n",
            ShaderKind.Transparent => "#define LIT\n#define BLEND\n",
            ShaderKind.Cutout => "#define CUTOUT\n",
            ShaderKind.Particles => "#define BLEND\n",
            _ => "",
        };
    }
}
