namespace Mawpole.Rendering;

/// <summary>
/// The fixed GLSL 330 programs: the screen copy's vertex stage and the night sky. The lit
/// surface program is written per set of lights by <see cref="LitProgramSource"/>.
/// </summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    /// <summary>
    /// For what is drawn flat onto the window: a finished picture copied back as one textured quad,
    /// and the HUD, which takes its colour from the corners.
    /// </summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sky's corners work out what is the same for every pixel of it and hand it on flat;
    /// the way each pixel looks is the way to its corner of the far quad, linear across it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 eye;        // the camera, in the frame the quad is drawn in
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        uniform vec3 moonDir;    // towards the moon
        uniform float moonGlow;
        uniform vec2 screenSize;
        uniform float vignette;
        uniform float grain;
        uniform float time;
        out vec3 skyDir;
        flat out vec3 sky;
        flat out vec3 fog;
        flat out vec4 moon;      // direction, glow
        flat out vec4 post;      // 1 / screen size, vignette, grain
        flat out vec2 grainShift;
        void main()
        {
            // Back to the engine's frame, where the moon's direction is given.
            vec3 d = vertexPosition - eye;
            skyDir = vec3(d.x, d.y, -d.z);
            sky = skyColor * 0.7;
            fog = fogColor;
            moon = vec4(moonDir, moonGlow);
            post = vec4(1.0 / screenSize, vignette * 1.6, grain);
            grainShift = vec2(fract(time * 7.0) * 113.0, fract(time * 3.0) * 71.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The film grain's noise as a GLSL function, one for every program that lays grain on (the
    /// surfaces, the sky, the scaled view), so the grain matches wherever it is drawn.
    /// </summary>
    public const string GrainHash = """

        // Interleaved gradient noise: cheap per-pixel grain.
        float hash(vec2 p)
        {
            return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
        }

        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDir;
        flat in vec3 sky;
        flat in vec3 fog;
        flat in vec4 moon;
        flat in vec4 post;
        flat in vec2 grainShift;
        out vec4 finalColor;
        """ + GrainHash + """
        void main()
        {
            vec3 dir = normalize(skyDir);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 color = mix(fog, sky, smoothstep(0.0, 0.5, up));
            float m = max(dot(dir, moon.xyz), 0.0);
            // Powers by squaring: the same glow as pow() for a fraction of its cost per pixel.
            float m2 = m * m;
            float m4 = m2 * m2;
            float m8 = m4 * m4;
            float m16 = m8 * m8;
            float m60 = m16 * m16 * m16 * m8 * m4;
            color += vec3(0.55, 0.62, 0.8) * moon.w * (m60 * 0.12 + m8 * 0.025);
            color += vec3(0.75, 0.8, 0.9) * moon.w * smoothstep(0.9994, 0.9997, m) * 0.5;
            vec2 q = gl_FragCoord.xy * post.xy - 0.5;
            color *= 1.0 - post.z * dot(q, q);
            color += (hash(gl_FragCoord.xy + grainShift) - 0.5) * post.w;
            finalColor = vec4(color, 1.0);
        }
        """;
}
