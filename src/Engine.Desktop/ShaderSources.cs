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
    /// Vertex shader of every surface kind (defines as for the fragment shader). Lighting, the ground
    /// blend and fog are worked out per vertex: a software rasterizer pays per interpolated value and
    /// per pixel, and the flat-shaded, finely tessellated content looks the same either way.
    /// </summary>
    public const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceUv;

        uniform mat4 matViewProj;
        uniform vec3 cameraPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform int twoSided;
        uniform vec4 groundColor1;
        uniform vec4 groundColor2;
        uniform vec4 groundColor3;
        uniform vec4 groundColor4;

        out vec2 fragUv;
        out vec4 fragColor;
        out float fragVisibility;

        float visibility(float d)
        {
            if (fogMode == 1) return clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            if (fogMode == 2) return exp(-fogParams.z * d);
            if (fogMode == 3) { float k = fogParams.z * d; return exp(-k * k); }
            return 1.0;
        }

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragUv = vertexTexCoord * instanceUv.xy + instanceUv.zw;
        #ifdef GROUND
            // Vertex colour channels are weights of four soil looks laid over the base look.
            vec4 w = clamp(vertexColor * instanceColor, 0.0, 1.0);
            vec3 base = colDiffuse.rgb;
            base = mix(base, groundColor1.rgb, w.r);
            base = mix(base, groundColor2.rgb, w.g);
            base = mix(base, groundColor3.rgb, w.b);
            base = mix(base, groundColor4.rgb, w.a);
            vec4 albedo = vec4(base, 1.0);
        #else
            vec4 albedo = vertexColor * instanceColor * colDiffuse;
        #endif
        #ifdef LIT
            // Normals take the inverse scale: for M = R*S, M * (n / s^2) = R * S^-1 * n.
            vec3 s2 = vec3(dot(instanceTransform[0].xyz, instanceTransform[0].xyz),
                           dot(instanceTransform[1].xyz, instanceTransform[1].xyz),
                           dot(instanceTransform[2].xyz, instanceTransform[2].xyz));
            vec3 n = normalize(mat3(instanceTransform) * (vertexNormal / max(s2, vec3(1e-12))));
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

    /// <summary>Fragment shader of every surface kind: texture x the vertex result, then fog.</summary>
    public const string SurfaceFragmentBody = """
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragVisibility;

        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform float alphaCutoff;

        out vec4 finalColor;

        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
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

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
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

    /// <summary>The vertex source of a kind: defines first, then the shared body.</summary>
    public static string VertexFor(ShaderKind kind) => "#version 330\n" + Defines(kind) + SurfaceVertexBody;

    /// <summary>The fragment source of a kind: defines first, then the shared body.</summary>
    public static string FragmentFor(ShaderKind kind) => "#version 330\n" + Defines(kind) + SurfaceFragmentBody;

    private static string Defines(ShaderKind kind)
    {
        return kind switch
        {
            ShaderKind.Lit => "#define LIT\n",
            ShaderKind.Ground => "#define LIT\n#define GROUND\n",
            ShaderKind.Transparent => "#define LIT\n#define BLEND\n",
            ShaderKind.Cutout => "#define CUTOUT\n",
            ShaderKind.Particles => "#define BLEND\n",
            _ => "",
        };
    }
}
