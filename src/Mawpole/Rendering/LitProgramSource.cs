using System.Text;

namespace Mawpole.Rendering;

/// <summary>
/// Writes the GLSL of the lit surface program for one set of lights. Everything that is the
/// same across a draw (material colour and texture scale, ambient, emission, the fog colour, the
/// moon's and the lamps' direction, colour and cone, the vignette and grain) is read once per
/// corner and handed to the pixels as flat or linear in-betweens: the software rasteriser fetches
/// a uniform for every pixel lane by lane, which cost more than all the lighting arithmetic.
/// Each light is written out by name, so no loop or array index is left for the pixels.
/// Point lights (the fires) still read their uniforms per pixel: few surfaces have one.
/// A far program leaves the texture out for its average texel: deep in the fog a surface shows a
/// quarter of itself at most, and its texture's grain less than a step of the picture's colours.
/// </summary>
internal static class LitProgramSource
{
    /// <summary>The vertex stage: plain (model and normal matrix) or instanced (a matrix per copy).</summary>
    public static string Vertex(bool instanced, int directional, int spots, int points, bool lit, bool post, bool far = false)
    {
        var s = new StringBuilder();
        s.Append("#version 330\n");
        s.Append("in vec3 vertexPosition;\nin vec2 vertexTexCoord;\nin vec3 vertexNormal;\nin vec4 vertexColor;\n");
        if (instanced)
        {
            s.Append("in mat4 instanceTransform;\n");
        }
        else
        {
            s.Append("uniform mat4 matModel;\nuniform mat4 matNormal;\n");
        }

        s.Append("""
            uniform mat4 mvp;
            uniform vec3 viewPos;
            uniform float fogDensity;
            uniform vec3 fogColor;
            uniform vec4 colDiffuse;
            uniform vec2 uvScale;
            uniform vec4 textureMean;
            uniform vec3 ambient;
            uniform vec3 emission;
            uniform vec4 lightPos[8];
            uniform vec4 lightDir[8];
            uniform vec4 lightColor[8];
            uniform vec2 lightCone[8];
            uniform vec2 invScreen;
            uniform float vignette;
            uniform float grain;
            uniform vec2 grainShift;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            out float fragFog;
            out vec3 fragFogAdd;
            flat out vec3 fragEmission;

            """);
        Varyings(s, "out", directional, spots, points, lit, post);
        s.Append("void main()\n{\n");
        if (instanced)
        {
            s.Append("    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);\n");
            s.Append("    vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);\n");
            s.Append("    gl_Position = mvp * world;\n");
        }
        else
        {
            s.Append("    vec4 world = matModel * vec4(vertexPosition, 1.0);\n");
            s.Append("    vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));\n");
            s.Append("    gl_Position = mvp * vec4(vertexPosition, 1.0);\n");
        }

        s.Append("""
                float fd = fogDensity * length(viewPos - world.xyz);
                fragFog = exp(-fd * fd);
                fragFogAdd = fogColor * (1.0 - fragFog);
                fragTexCoord = vertexTexCoord * uvScale;
                fragEmission = emission;

            """);
        s.Append(far ? "    fragColor = vertexColor * colDiffuse * textureMean;\n" : "    fragColor = vertexColor * colDiffuse;\n");
        if (lit)
        {
            s.Append("    fragNormal = normal;\n    fragAmbient = ambient;\n");
            for (var i = 0; i < directional; i++)
            {
                s.Append($"    moonDir{i} = -lightDir[{i}].xyz;\n    moonColor{i} = lightColor[{i}].rgb;\n");
            }

            for (var i = directional; i < directional + spots; i++)
            {
                // The way to the lamp is linear in the position, so its in-between is exact.
                s.Append($"    spotTo{i} = lightPos[{i}].xyz - world.xyz;\n    spotAxis{i} = lightDir[{i}];\n");
                s.Append($"    spotColor{i} = lightColor[{i}].rgb;\n    spotCone{i} = lightCone[{i}];\n");
            }

            if (points > 0)
            {
                s.Append("    fragPosition = world.xyz;\n");
            }
        }

        if (post)
        {
            s.Append("    fragPost = vec4(invScreen, vignette, grain);\n    fragGrainShift = grainShift;\n");
        }

        s.Append("}\n");
        return s.ToString();
    }

    public static string Fragment(int directional, int spots, int points, bool lit, bool post, bool far = false)
    {
        var s = new StringBuilder();
        s.Append("""
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in float fragFog;
            in vec3 fragFogAdd;
            flat in vec3 fragEmission;
            uniform sampler2D texture0;

            """);
        Varyings(s, "in", directional, spots, points, lit, post);
        if (lit && points > 0)
        {
            s.Append("uniform vec4 lightPos[8];\nuniform vec4 lightDir[8];\nuniform vec4 lightColor[8];\n");
        }

        s.Append("out vec4 finalColor;\n").Append(ShaderSources.GrainHash).Append("""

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
                vec3 light = vec3(1.0);

            """);
        s.Append(far ? "    vec4 albedo = fragColor;\n" : "    vec4 albedo = texture(texture0, fragTexCoord) * fragColor;\n");
        if (lit)
        {
            s.Append("    vec3 n = normalize(fragNormal);\n    if (!gl_FrontFacing) n = -n;\n    light = fragAmbient;\n    vec3 l;\n    float att;\n");
            for (var i = 0; i < directional; i++)
            {
                s.Append($"    light += moonColor{i} * wrapped(n, moonDir{i});\n");
            }

            for (var i = directional; i < directional + spots; i++)
            {
                s.Append($"    att = reach(spotTo{i}, spotAxis{i}.w, l) * smoothstep(spotCone{i}.y, spotCone{i}.x, dot(-l, spotAxis{i}.xyz));\n");
                s.Append($"    light += spotColor{i} * (wrapped(n, l) * att);\n");
            }

            for (var i = directional + spots; i < directional + spots + points; i++)
            {
                s.Append($"    att = reach(lightPos[{i}].xyz - fragPosition, lightDir[{i}].w, l);\n");
                s.Append($"    light += lightColor[{i}].rgb * (wrapped(n, l) * att);\n");
            }
        }

        s.Append("    vec3 color = (albedo.rgb * light + fragEmission) * fragFog + fragFogAdd;\n");
        if (post)
        {
            s.Append("""
                    vec2 q = gl_FragCoord.xy * fragPost.xy - 0.5;
                    color *= 1.0 - fragPost.z * dot(q, q);
                    color += (hash(gl_FragCoord.xy + fragGrainShift) - 0.5) * fragPost.w;

                """);
        }

        s.Append("    finalColor = vec4(color, albedo.a);\n}\n");
        return s.ToString();
    }

    /// <summary>What the corners hand the pixels beyond the common ones, for this set of lights.</summary>
    private static void Varyings(StringBuilder s, string way, int directional, int spots, int points, bool lit, bool post)
    {
        if (lit)
        {
            s.Append($"{way} vec3 fragNormal;\nflat {way} vec3 fragAmbient;\n");
            for (var i = 0; i < directional; i++)
            {
                s.Append($"flat {way} vec3 moonDir{i};\nflat {way} vec3 moonColor{i};\n");
            }

            for (var i = directional; i < directional + spots; i++)
            {
                s.Append($"{way} vec3 spotTo{i};\nflat {way} vec4 spotAxis{i};\nflat {way} vec3 spotColor{i};\nflat {way} vec2 spotCone{i};\n");
            }

            if (points > 0)
            {
                s.Append($"{way} vec3 fragPosition;\n");
            }
        }

        if (post)
        {
            s.Append($"flat {way} vec4 fragPost;\nflat {way} vec2 fragGrainShift;\n");
        }
    }
}
