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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightPos[8];    // xyz position, w: 0 directional, 1 spot, 2 point
        uniform vec4 lightDir[8];    // xyz direction the light travels, w range
        uniform vec4 lightColor[8];  // rgb colour times intensity
        uniform vec2 lightCone[8];   // cosines of the inner and outer half-angles
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec2 uvScale;
        uniform vec3 emission;
        uniform int lit;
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
            vec4 albedo = texture(texture0, fragTexCoord * uvScale) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 light = vec3(1.0);
            if (lit != 0)
            {
                if (!gl_FrontFacing) n = -n;
                light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    int kind = int(lightPos[i].w + 0.5);
                    vec3 l;
                    float att = 1.0;
                    if (kind == 0)
                    {
                        l = -lightDir[i].xyz;
                    }
                    else
                    {
                        vec3 d = lightPos[i].xyz - fragPosition;
                        float dl = length(d);
                        if (dl > lightDir[i].w) continue;
                        l = d / max(dl, 1e-4);
                        float fall = clamp(1.0 - dl / lightDir[i].w, 0.0, 1.0);
                        att = fall * fall;
                        if (kind == 1)
                        {
                            float c = dot(-l, lightDir[i].xyz);
                            att *= smoothstep(lightCone[i].y, lightCone[i].x, c);
                        }
                    }

                    // Wrapped diffuse keeps the unlit side of a trunk from going flat black.
                    float ndl = max((dot(n, l) + 0.25) / 1.25, 0.0);
                    light += lightColor[i].rgb * ndl * att;
                }
            }

            vec3 color = albedo.rgb * light + emission;
            float fd = fogDensity * dist;
            float f = exp(-fd * fd);
            color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            vec2 uv = gl_FragCoord.xy / screenSize;
            vec2 q = uv - 0.5;
            color *= 1.0 - vignette * dot(q, q) * 1.6;
            color += (hash(gl_FragCoord.xy + vec2(fract(time * 7.0) * 113.0, fract(time * 3.0) * 71.0)) - 0.5) * grain;
            finalColor = vec4(color, albedo.a);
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
            color += vec3(0.55, 0.62, 0.8) * moonGlow * (pow(m, 60.0) * 0.12 + pow(m, 8.0) * 0.025);
            color += vec3(0.75, 0.8, 0.9) * moonGlow * smoothstep(0.9994, 0.9997, m) * 0.5;
            vec2 q = uv - 0.5;
            color *= 1.0 - vignette * dot(q, q) * 1.6;
            color += (hash(gl_FragCoord.xy + vec2(fract(time * 7.0) * 113.0, fract(time * 3.0) * 71.0)) - 0.5) * grain;
            finalColor = vec4(color, 1.0);
        }
        """;
}
