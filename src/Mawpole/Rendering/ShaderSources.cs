namespace Mawpole.Rendering;

/// <summary>
/// The GLSL 330 programs: one lit surface shader (moon, flashlight, fires, fog, vignette, grain)
/// in a plain and an instanced vertex stage, and the night sky.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            float fd = fogDensity * length(viewPos - fragPosition);
            fragFog = exp(-fd * fd);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragFog;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            float fd = fogDensity * length(viewPos - fragPosition);
            fragFog = exp(-fd * fd);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit surface program for one set of lights: how many are moonlike, spots and points is
    /// fixed when it is built, so the software rasteriser unrolls the loops and reads each light
    /// straight from its slot instead of looking the slots up for every pixel.
    /// </summary>
    /// <param name="post">Vignette and grain laid on here (the window's own view at full size); without, the code is left out.</param>
    public static string LitFragmentFor(int directional, int spots, int points, bool lit, bool post) =>
        LitFragment.Replace("#version 330\n", $"#version 330\n#define LIT {(lit ? 1 : 0)}\n#define POST {(post ? 1 : 0)}\n" +
            $"#define DIRECTIONAL_END {directional}\n#define SPOT_END {directional + spots}\n#define POINT_END {directional + spots + points}\n");

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragFog;           // worked out per corner: the fog changes slowly across a surface
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec4 lightPos[8];    // xyz position
        uniform vec4 lightDir[8];    // xyz direction the light travels, w range
        uniform vec4 lightColor[8];  // rgb colour times intensity
        uniform vec2 lightCone[8];   // cosines of the inner and outer half-angles
        uniform vec3 fogColor;
        uniform vec2 uvScale;
        uniform vec3 emission;
        uniform vec2 invScreen;      // 1 / the view's size in pixels
        uniform float vignette;      // strength times the falloff
        uniform float grain;
        uniform vec2 grainShift;     // where this frame's grain starts, from the clock
        out vec4 finalColor;

        // Interleaved gradient noise: cheap per-pixel grain.
        float hash(vec2 p)
        {
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }

        // Wrapped diffuse keeps the unlit side of a trunk from going flat black.
        float wrapped(vec3 n, vec3 l)
        {
            return max(dot(n, l) * 0.8 + 0.2, 0.0);
        }

        // How much of a lamp at offset d reaches the pixel and from where; nothing beyond its range, without a branch.
        float reach(vec3 d, float range, out vec3 l)
        {
            float d2 = dot(d, d);
            float inv = inversesqrt(max(d2, 1e-8));
            l = d * inv;
            float fall = clamp(1.0 - d2 * inv / range, 0.0, 1.0);
            return fall * fall;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
            vec3 light = vec3(1.0);
        #if LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            light = ambient;
            for (int i = 0; i < DIRECTIONAL_END; i++)
            {
                light += lightColor[i].rgb * wrapped(n, -lightDir[i].xyz);
            }

            for (int i = DIRECTIONAL_END; i < SPOT_END; i++)
            {
                vec3 l;
                float att = reach(lightPos[i].xyz - fragPosition, lightDir[i].w, l);
                att *= smoothstep(lightCone[i].y, lightCone[i].x, dot(-l, lightDir[i].xyz));
                light += lightColor[i].rgb * (wrapped(n, l) * att);
            }

            for (int i = SPOT_END; i < POINT_END; i++)
            {
                vec3 l;
                float att = reach(lightPos[i].xyz - fragPosition, lightDir[i].w, l);
                light += lightColor[i].rgb * (wrapped(n, l) * att);
            }
        #endif

            vec3 color = albedo.rgb * light + emission;
            color = mix(fogColor, color, clamp(fragFog, 0.0, 1.0));
        #if POST
            vec2 q = gl_FragCoord.xy * invScreen - 0.5;
            color *= 1.0 - vignette * dot(q, q);
            color += (hash(gl_FragCoord.xy + grainShift) - 0.5) * grain;
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>For passes that draw a finished picture back over the window as one textured quad.</summary>
    public const string ScreenCopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 moonDir;   // towards the moon
        uniform float moonGlow;
        uniform vec2 screenSize;
        uniform float vignette;
        uniform float grain;
        uniform float time;
        out vec4 finalColor;

        // Interleaved gradient noise: cheap per-pixel grain.
        float hash(vec2 p)
        {
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }

        void main()
        {
            vec2 uv = gl_FragCoord.xy / screenSize;
            vec2 ndc = uv * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 color = mix(fogColor, skyColor * 0.7, smoothstep(0.0, 0.5, up));
            float m = max(dot(dir, moonDir), 0.0);
            // Powers by squaring: the same glow as pow() for a fraction of its cost per pixel.
            float m2 = m * m;
            float m4 = m2 * m2;
            float m8 = m4 * m4;
            float m16 = m8 * m8;
            float m60 = m16 * m16 * m16 * m8 * m4;
            color += vec3(0.55, 0.62, 0.8) * moonGlow * (m60 * 0.12 + m8 * 0.025);
            color += vec3(0.75, 0.8, 0.9) * moonGlow * smoothstep(0.9994, 0.9997, m) * 0.5;
            vec2 q = uv - 0.5;
            color *= 1.0 - vignette * dot(q, q) * 1.6;
            color += (hash(gl_FragCoord.xy + vec2(fract(time * 7.0) * 113.0, fract(time * 3.0) * 71.0)) - 0.5) * grain;
            finalColor = vec4(color, 1.0);
        }
        """;
}
