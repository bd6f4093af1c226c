/*
 * Draw gathers the visible particle systems each frame, drops those outside the camera's layers,
 * range or frustum, and splits the rest into an alpha list and an additive list. DrawSystem then
 * culls the particles of one system, sorts them if asked, and writes four Corner calls for each
 * into the Rlgl batch. The lists and m_Order are scratch space reused from frame to frame, valid
 * only while their pass runs. Because Rlgl queues vertices and draws them later, Draw flushes the
 * batch around its changes of render state.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Raylib_cs;

namespace Mawpole.Rendering;

/// <summary>
/// Draws the live particles of every system in view as quads that face the camera, after the
/// solid world and the sky: smoke and other see-through particles far to near with ordinary
/// blending, then flames and sparks added on top. Depth is tested, not written, so particles sit
/// behind trees but never hide each other. Fog is applied per particle: glows fade away with
/// distance, smoke turns into the fog's colour.
/// </summary>
internal sealed class ParticleRenderer
{
    private const int RlQuads = 0x0007;

    /// <summary>Generous reach of a system's particles around its emitter, for culling whole systems.</summary>
    private const float SystemReach = 8f;

    private readonly List<ParticleSystem> m_Systems = [];
    private readonly List<(float Distance, ParticleSystem System)> m_Alpha = [];
    private readonly List<ParticleSystem> m_Additive = [];
    /// <summary>
    /// Swapping the operands sorts in descending order, so index 0 is the farthest particle.
    /// </summary>
    private static readonly Comparer<(float Distance, int Index)> s_FarFirst = Comparer<(float Distance, int Index)>.Create(static (a, b) => b.Distance.CompareTo(a.Distance));

    /// <summary>
    /// Only the first n entries belong to the system being drawn, and Index points into that
    /// system's particles; whatever lies beyond is left over from earlier ones.
    /// </summary>
    private (float Distance, int Index)[] m_Order = new (float, int)[256];

    /// <summary>Particles drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(GpuResources resources, in CameraView cam, in EnvironmentView env, float far, bool fogged)
    {
        // Reset ahead of the early returns, so a frame without particles reports zero.
        Drawn = 0;
        var sim = GameEngine.Current?.FindSystem<ParticleSimulationSystem>();
        if (sim is null)
        {
            return;
        }

        sim.CollectVisible(m_Systems);
        if (m_Systems.Count == 0)
        {
            return;
        }

        var eye = cam.Position;
        var view = cam.Frustum(far);
        m_Alpha.Clear();
        m_Additive.Clear();
        foreach (var p in m_Systems)
        {
            if ((cam.CullingMask & (1 << p.SceneObject.Layer)) == 0 || !p.IsActiveAndEnabled)
            {
                continue;
            }

            var at = p.Transform.Position;
            var d = Vector3.Distance(at, eye);
            // The reach is taken off the distance because particles may drift towards the camera:
            // with far at 60, an emitter at 67 stays (59) and one at 69 goes (61).
            if (d - SystemReach > far || !view.IntersectsSphere(at, SystemReach))
            {
                continue;
            }

            if (p.BlendMode == ParticleBlendMode.Alpha)
            {
                m_Alpha.Add((d, p));
            }
            else
            {
                m_Additive.Add(p);
            }
        }

        if (m_Alpha.Count == 0 && m_Additive.Count == 0)
        {
            return;
        }

        // Systems are ordered by their emitters; DrawSystem orders particles only within one
        // system.
        m_Alpha.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var right = Vector3.Transform(Vector3.UnitX, cam.Rotation);
        var up = cam.Up;
        var density = fogged ? env.FogDensity : 0f;

        // Whatever is already queued must be drawn before depth writes and culling are switched
        // off, or it would take on the particles' state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (_, p) in m_Alpha)
        {
            DrawSystem(resources, p, eye, right, up, far, density, env.FogColor, sorted: true);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var p in m_Additive)
        {
            DrawSystem(resources, p, eye, right, up, far, density, env.FogColor, sorted: false);
        }

        // The glows have to reach the GPU before culling and depth writes come back.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawSystem(GpuResources resources, ParticleSystem p, Vector3 eye, Vector3 right, Vector3 up, float far, float fogDensity,
        Vector3 fogColor, bool sorted)
    {
        var particles = p.Particles;
        var m = p.RenderMatrix;
        var local = p.SimulationSpace == ParticleSimulationSpace.Local;
        if (m_Order.Length < particles.Length)
        {
            // Nothing is copied over, as the loop below refills the array. Growing to at least
            // double keeps this rare: 300 particles turn 256 entries into 512.
            m_Order = new (float, int)[Math.Max(particles.Length, m_Order.Length * 2)];
        }

        var n = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            var w = local ? Vector3.Transform(particles[i].Position, m) : particles[i].Position;
            var d = Vector3.Distance(w, eye);
            if (d > far || particles[i].Size <= 0f || particles[i].Color.W <= 0f)
            {
                continue;
            }

            m_Order[n++] = (d, i);
        }

        if (n == 0)
        {
            return;
        }

        if (sorted)
        {
            // Blending smoke depends on order, adding light does not, so additive systems skip the
            // sort.
            Array.Sort(m_Order, 0, n, s_FarFirst);
        }

        var tex = resources.Get(p.EffectiveTexture);
        var additive = p.BlendMode == ParticleBlendMode.Additive;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        for (var k = 0; k < n; k++)
        {
            ref readonly var q = ref particles[m_Order[k].Index];
            var w = local ? Vector3.Transform(q.Position, m) : q.Position;
            var fd = fogDensity * m_Order[k].Distance;
            // Squared exponential fog: density 0.02 at distance 50 gives fd = 1 and f = 0.37,
            // while a density of 0 leaves f at 1.
            var f = MathF.Exp(-fd * fd);
            var c = q.Color;
            // Additive colour shrinks towards black, which adds nothing to the picture. Smoke
            // blends into the fog colour instead and keeps at least 35% of its alpha.
            var rgb = additive ? new Vector3(c.X, c.Y, c.Z) * f : Vector3.Lerp(fogColor, new Vector3(c.X, c.Y, c.Z), f);
            var a = additive ? c.W : c.W * (0.35f + (0.65f * f));

            var roll = q.Rotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(roll);
            var half = q.Size * 0.5f;
            // The camera's right and up axes are turned by the roll and scaled to half the size,
            // so the quad stays square to the view; at 90 degrees r points along up and u along
            // minus right.
            var r = ((right * cos) + (up * sin)) * half;
            var u = ((up * cos) - (right * sin)) * half;
            Rlgl.Color4f(Math.Clamp(rgb.X, 0f, 1f), Math.Clamp(rgb.Y, 0f, 1f), Math.Clamp(rgb.Z, 0f, 1f), Math.Clamp(a, 0f, 1f));
            Corner(w - r - u, 0f, 1f);
            Corner(w + r - u, 1f, 1f);
            Corner(w + r + u, 1f, 0f);
            Corner(w - r + u, 0f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Drawn += n;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The vertex call stores the texture coordinate current at that moment, so TexCoord2f has
        // to come first.
        var g = GpuRenderer.ToGl(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }
}
