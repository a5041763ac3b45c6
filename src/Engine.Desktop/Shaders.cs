namespace Snackwick.Engine.Desktop;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    /// <summary>The attribute slot of the per-instance matrix in every instanced program; fixed because raylib stores it in each mesh's vertex array.</summary>
    public const int InstanceLocation = 10;

    /// <summary>
    /// The lit program's sources for one combination of features. The software renderer runs both sides of
    /// every branch, so features that are off are compiled out rather than skipped at run time.
    /// <paramref name="shadows"/>: 0 none, 1 hard, 2 soft; <paramref name="fog"/>: 0 none, 1 linear, 2 exponential, 3 squared.
    /// </summary>
    /// <paramref name="compare"/>: the shadow map answers with GL's filtered depth comparison (a shadow sampler),
    /// so soft shadows take 4 filtered lookups instead of 16 single-texel ones.
    /// <paramref name="textured"/>: false for materials without a texture, which then take their colour as it is
    /// (the same as sampling the white texture) without a texture coordinate or a lookup per pixel.
    public static (string Vertex, string Fragment) Lit(int shadows, bool unlit, int fog, bool compare = false, bool textured = true)
    {
        var defines = $"#define SHADOWS {(unlit ? 0 : shadows)}\n#define UNLIT {(unlit ? 1 : 0)}\n#define FOG {fog}\n#define SHADOW_COMPARE {(compare ? 1 : 0)}\n" +
                      $"#define TEXTURED {(textured ? 1 : 0)}\n";
        return (Header + defines + LitVertex, Header + defines + LitFragment);
    }

    private const string Header = "#version 330\n";

    /// <summary>Position only, for the shadow map: no varyings, and a fragment stage that writes nothing but depth.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>Instanced vertex stage: positions and normals in engine world space, plus the light-space position for shadows.</summary>
    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragPosLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
        #if UNLIT == 0
            // For rotation × scale matrices the inverse transpose is the matrix with each axis divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
        #else
            fragNormal = vec3(0.0, 1.0, 0.0);
        #endif
        #if TEXTURED
            fragTexCoord = vertexTexCoord * texScale + texOffset;
        #endif
        #if SHADOWS > 0
            fragPosLight = lightVP * world;
        #else
            fragPosLight = vec4(0.0);
        #endif
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Directional light with subtractive shadows (hard: one tap, soft: a 16-tap disc), ambient, linear or exponential fog.</summary>
    private const string LitFragment = """
        in vec3 fragPos;
        in vec3 fragNormal;
        #if TEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragPosLight;
        uniform sampler2D texture0;
        #if SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform vec3 shadowColor;
        out vec4 finalColor;

        #if SHADOWS == 2 && SHADOW_COMPARE
        // A rotated square two texels out: with each lookup filtering 2 x 2 texels, the taps reach about as far as the disc below.
        const vec2 quad[4] = vec2[](vec2(-1.9, -0.7), vec2(0.7, -1.9), vec2(1.9, 0.7), vec2(-0.7, 1.9));
        #elif SHADOWS == 2
        const vec2 disc[16] = vec2[](
            vec2(-0.94201624, -0.39906216), vec2(0.94558609, -0.76890725), vec2(-0.09418410, -0.92938870), vec2(0.34495938, 0.29387760),
            vec2(-0.91588581, 0.45771432), vec2(-0.81544232, -0.87912464), vec2(-0.38277543, 0.27676845), vec2(0.97484398, 0.75648379),
            vec2(0.44323325, -0.97511554), vec2(0.53742981, -0.47373420), vec2(-0.26496911, -0.41893023), vec2(0.79197514, 0.19090188),
            vec2(-0.24188840, 0.99706507), vec2(-0.81409955, 0.91437590), vec2(0.19984126, 0.78641367), vec2(0.14383161, -0.14100790));
        #endif

        #if SHADOWS > 0
        float visibility(vec3 n)
        {
            vec3 p = fragPosLight.xyz / fragPosLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0015);
        #if SHADOW_COMPARE
            // Lit where the stored depth is at least the biased depth of this point.
        #if SHADOWS == 1
            return texture(shadowMap, vec3(p.xy, p.z - bias));
        #else
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
                lit += texture(shadowMap, vec3(p.xy + quad[i] * shadowTexel, p.z - bias));
            return lit * 0.25;
        #endif
        #elif SHADOWS == 1
            return texture(shadowMap, p.xy).r + bias < p.z ? 0.0 : 1.0;
        #else
            float lit = 0.0;
            for (int i = 0; i < 16; i++)
                lit += texture(shadowMap, p.xy + disc[i] * shadowTexel * 3.0).r + bias < p.z ? 0.0 : 1.0;
            return lit / 16.0;
        #endif
        }
        #endif

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #if UNLIT == 1
            finalColor = base;
        #else
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 direct = lightColor * ndl;
            float vis = 1.0;
        #if SHADOWS > 0
            if (ndl > 0.0) vis = mix(1.0, visibility(n), shadowStrength);
        #endif
            // Subtractive shadows: where the light is blocked, only the shadow colour's share of the direct light remains.
            vec3 color = base.rgb * (ambient + direct * mix(shadowColor, vec3(1.0), vis));
        #if FOG > 0
            float d = length(fragPos - viewPos);
        #if FOG == 1
            float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float f = exp(-fogParams.z * d);
        #else
            float f = exp(-pow(fogParams.z * d, 2.0));
        #endif
            color = mix(fogColor, color, f);
        #endif
            finalColor = vec4(color, base.a);
        #endif
        }
        """;

    /// <summary>
    /// The glow of bright parts, drawn at a quarter of the scene target's size: the 25-tap ring is the costly
    /// part, and the glow is blurred anyway. The ring's directions are constants: the software renderer would otherwise
    /// evaluate a cosine and a sine twelve times for every pixel.
    /// </summary>
    public const string BloomFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float bloomThreshold;
        uniform float bloomRadius;
        out vec4 finalColor;

        // (cos a, sin a) for a = 2 pi (i + 0.5) / 12.
        const vec2 ring[12] = vec2[](
            vec2(0.96592583, 0.25881905), vec2(0.70710678, 0.70710678), vec2(0.25881905, 0.96592583),
            vec2(-0.25881905, 0.96592583), vec2(-0.70710678, 0.70710678), vec2(-0.96592583, 0.25881905),
            vec2(-0.96592583, -0.25881905), vec2(-0.70710678, -0.70710678), vec2(-0.25881905, -0.96592583),
            vec2(0.25881905, -0.96592583), vec2(0.70710678, -0.70710678), vec2(0.96592583, -0.25881905));

        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float m = max(c.r, max(c.g, c.b));
            return c * clamp((m - bloomThreshold) / max(1.0 - bloomThreshold, 0.001), 0.0, 1.0);
        }

        void main()
        {
            vec3 acc = bright(fragTexCoord);
            vec2 step = texel * bloomRadius;
            for (int i = 0; i < 12; i++)
            {
                vec2 dir = ring[i] * step;
                acc += bright(fragTexCoord + dir * 0.5) * 0.8 + bright(fragTexCoord + dir) * 0.5;
            }
            // The centre tap weighs 1, each of the twelve pairs 0.8 + 0.5.
            finalColor = vec4(acc / 16.6, 1.0);
        }
        """;

    /// <summary>The scene target onto the screen as it is, opaque (the target's alpha is what blending left there, not coverage).</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    /// <summary>The post pass for one set of effects: glow (read from the quarter-size bloom target) and vignette compiled in only when on.</summary>
    public static string Post(bool bloom, bool vignette) =>
        Header + $"#define BLOOM {(bloom ? 1 : 0)}\n#define VIGNETTE {(vignette ? 1 : 0)}\n" + PostFragment;

    /// <summary>Full-screen pass over the scene target: glow, colour adjustments, vignette.</summary>
    private const string PostFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D bloomMap;
        uniform float bloomIntensity;
        uniform vec3 bloomTint;
        uniform float vignetteIntensity;
        uniform float vignetteSmoothness;
        uniform vec3 vignetteColor;
        uniform vec2 vignetteCenter;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 colorFilter;
        out vec4 finalColor;

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
        #if BLOOM
            c += texture(bloomMap, fragTexCoord).rgb * bloomTint * bloomIntensity * 2.0;
        #endif
            c *= exp2(exposure);
            c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, 1.0 + saturation / 100.0);
            c *= colorFilter;
        #if VIGNETTE
            float r = length(fragTexCoord - vignetteCenter) * 1.41421;
            float v = smoothstep(1.0 - vignetteSmoothness, 1.0 + vignetteSmoothness * 0.5, r + vignetteIntensity * 0.5) * vignetteIntensity * 1.6;
            c = mix(c, vignetteColor, clamp(v, 0.0, 1.0));
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
