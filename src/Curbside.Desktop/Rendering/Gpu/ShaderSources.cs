namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>GLSL 330 sources: the lit scene shader (sun, sky ambient, soft shadows, lamps, fog) and the shadow-depth shader.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment shader, with the lamps' loop and the shadow taps in or left out.</summary>
    public static string LitFragment(bool lamps, bool shadows) =>
        $"#version 330\n#define LAMPS {(lamps ? 1 : 0)}\n#define SHADOWS {(shadows ? 1 : 0)}\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float emissive;
        uniform float shadowTexel;
        uniform int lightCount;
        uniform vec4 lightPos[8];
        uniform vec3 lightColor[8];
        uniform vec4 lightDir[8];
        out vec4 finalColor;

        #if LAMPS
        // Lamps and headlights: a soft fall-off over their reach (lightPos.w), headlights in a cone.
        vec3 worldLights(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = lightPos[i].xyz - fragPos;
                float d = length(l);
                vec3 dir = l / max(d, 0.001);
                float fall = clamp(1.0 - d / max(lightPos[i].w, 0.1), 0.0, 1.0);
                float cone = lightDir[i].w < -0.5 ? 1.0 : smoothstep(lightDir[i].w, lightDir[i].w + 0.08, dot(-dir, lightDir[i].xyz));
                float wrap = max(dot(n, dir) * 0.8 + 0.2, 0.0);
                sum += lightColor[i] * 1.4 * fall * fall * cone * wrap;
            }
            return sum;
        }
        #endif

        float sunVisibility(vec3 n)
        {
        #if !SHADOWS
            return 1.0;
        #else
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, sunDir)), 0.0006);
            float lit = 0.0;
            // Nine taps spread over two texels: soft edges at a third of the cost of a 5x5 kernel.
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * 1.5 * shadowTexel).r) ? 0.0 : 1.0;
            // Shadows fade out over the map's last few metres: the map moves on in steps as the
            // camera goes, and a hard edge would show each step as a band of shadows popping in.
            float edge = max(abs(p.x - 0.5), abs(p.y - 0.5));
            return mix(lit / 9.0, 1.0, smoothstep(0.44, 0.5, edge));
        #endif
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 color;
            if (emissive > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPos);
                float ndl = max(dot(n, sunDir), 0.0);
                float vis = ndl > 0.0 ? sunVisibility(n) : 0.0;
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                float spec = pow(max(dot(n, normalize(sunDir + v)), 0.0), 40.0) * 0.35 * vis;
                vec3 light = ambient + sunColor * ndl * vis;
            #if LAMPS
                light += worldLights(n);
            #endif
                color = base.rgb * light + sunColor * spec;
            }
            float d = length(viewPos - fragPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
