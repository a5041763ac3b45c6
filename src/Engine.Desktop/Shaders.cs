namespace Snackwick.Engine.Desktop;

/// <summary>GLSL 330 sources of the renderer's own shaders.</summary>
internal static class Shaders
{
    /// <summary>Instanced vertex stage: positions and normals in engine world space, plus the light-space position for shadows.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragPosLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // For rotation × scale matrices the inverse transpose is the matrix with each axis divided by its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragPosLight = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Directional light with subtractive shadows (none, hard: one tap, soft: a 16-tap disc), ambient, linear or exponential fog.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragPosLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int shadowMode;
        uniform float shadowTexel;
        uniform float shadowStrength;
        uniform vec3 shadowColor;
        uniform int unlit;
        uniform int shadowPass;
        out vec4 finalColor;

        const vec2 disc[16] = vec2[](
            vec2(-0.94201624, -0.39906216), vec2(0.94558609, -0.76890725), vec2(-0.09418410, -0.92938870), vec2(0.34495938, 0.29387760),
            vec2(-0.91588581, 0.45771432), vec2(-0.81544232, -0.87912464), vec2(-0.38277543, 0.27676845), vec2(0.97484398, 0.75648379),
            vec2(0.44323325, -0.97511554), vec2(0.53742981, -0.47373420), vec2(-0.26496911, -0.41893023), vec2(0.79197514, 0.19090188),
            vec2(-0.24188840, 0.99706507), vec2(-0.81409955, 0.91437590), vec2(0.19984126, 0.78641367), vec2(0.14383161, -0.14100790));

        float visibility(vec3 n)
        {
            vec3 p = fragPosLight.xyz / fragPosLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0015);
            if (shadowMode == 1) return texture(shadowMap, p.xy).r + bias < p.z ? 0.0 : 1.0;
            float lit = 0.0;
            for (int i = 0; i < 16; i++)
                lit += texture(shadowMap, p.xy + disc[i] * shadowTexel * 3.0).r + bias < p.z ? 0.0 : 1.0;
            return lit / 16.0;
        }

        void main()
        {
            if (shadowPass == 1) { finalColor = vec4(1.0); return; }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 direct = lightColor * ndl;
            float vis = 1.0;
            if (shadowMode > 0 && ndl > 0.0) vis = mix(1.0, visibility(n), shadowStrength);
            // Subtractive shadows: where the light is blocked, only the shadow colour's share of the direct light remains.
            vec3 color = base.rgb * (ambient + direct * mix(shadowColor, vec3(1.0), vis));
            if (fogMode > 0)
            {
                float d = length(fragPos - viewPos);
                float f = fogMode == 1 ? clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0)
                        : fogMode == 2 ? exp(-fogParams.z * d) : exp(-pow(fogParams.z * d, 2.0));
                color = mix(fogColor, color, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Full-screen pass over the scene target: glow of bright parts, colour adjustments, vignette.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float bloomIntensity;
        uniform float bloomThreshold;
        uniform vec3 bloomTint;
        uniform float bloomRadius;
        uniform float vignetteIntensity;
        uniform float vignetteSmoothness;
        uniform vec3 vignetteColor;
        uniform vec2 vignetteCenter;
        uniform float exposure;
        uniform float contrast;
        uniform float saturation;
        uniform vec3 colorFilter;
        out vec4 finalColor;

        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            float m = max(c.r, max(c.g, c.b));
            return c * clamp((m - bloomThreshold) / max(1.0 - bloomThreshold, 0.001), 0.0, 1.0);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (bloomIntensity > 0.0)
            {
                vec3 acc = bright(fragTexCoord);
                float wsum = 1.0;
                for (int i = 0; i < 12; i++)
                {
                    float a = 6.2831853 * (float(i) + 0.5) / 12.0;
                    vec2 dir = vec2(cos(a), sin(a)) * texel * bloomRadius;
                    acc += bright(fragTexCoord + dir * 0.5) * 0.8 + bright(fragTexCoord + dir) * 0.5;
                    wsum += 1.3;
                }
                c += acc / wsum * bloomTint * bloomIntensity * 2.0;
            }
            c *= exp2(exposure);
            c = (c - 0.5) * (1.0 + contrast / 100.0) + 0.5;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, 1.0 + saturation / 100.0);
            c *= colorFilter;
            if (vignetteIntensity > 0.0)
            {
                float r = length(fragTexCoord - vignetteCenter) * 1.41421;
                float v = smoothstep(1.0 - vignetteSmoothness, 1.0 + vignetteSmoothness * 0.5, r + vignetteIntensity * 0.5) * vignetteIntensity * 1.6;
                c = mix(c, vignetteColor, clamp(v, 0.0, 1.0));
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
