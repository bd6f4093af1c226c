using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.world;
using Xunit.Sdk;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// A scripted player: it only looks, walks, runs and uses things through its hands (the rig's
/// axes, the keys as bound, or the gamepad alone), as a person would. It walks (running) from
/// point to point on the ground, turning towards each, side-steps when something blocks it, and
/// looks at things to use them. Every step has a name; a step that cannot be finished fails the
/// test with that name and where the player stood.
/// </summary>
internal sealed class PlaythroughBot(HeadlessHost host, HandsKind hands = HandsKind.Direct)
{
    /// <summary>Degrees the bot may turn the view in one frame (a brisk mouse).</summary>
    private const float TurnPerFrame = 12f;

    /// <summary>
    /// Frames as short as a desktop's for the last metre of a careful step on the keys: a key
    /// held for one of the night's long frames would carry the player past a doorway's width.
    /// </summary>
    private const float FineFrame = 1f / 60f;

    private readonly List<string> m_Done = [];

    public HeadlessHost Host { get; } = host;

    public PlayerHands Hands { get; } = new(host, hands);

    public string Step { get; private set; } = "start";

    /// <summary>
    /// Looked at before every frame of a walk or a wait: what the player does about something that
    /// turns up (the monster, an ad over the screen). True when it took over for a while; the walk
    /// then picks up again from wherever the player stands.
    /// </summary>
    public Func<bool>? Guard { get; set; }

    /// <summary>The night's input, kept to be written out should the playthrough fail.</summary>
    public EndToEnd.FailedNight? Tape { get; init; }

    private static SceneObject Player => SceneObject.FindWithTag("Player") ?? throw new InvalidOperationException("no player");

    private static FirstPersonController Controller => Player.GetComponent<FirstPersonController>()!;

    public static Transform Eyes => Player.Children[0].Transform;

    public Vector3 Feet => Player.Transform.Position;

    /// <summary>Runs one named step; its failure names it and where the player was.</summary>
    public void Do(string step, Action act)
    {
        Step = step;
        try
        {
            act();
        }
        catch (Exception e) when (e is not XunitException)
        {
            Fail($"{e.GetType().Name}: {e.Message} ({e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()})");
        }

        m_Done.Add(step);
    }

    public void Fail(string why)
    {
        var where = SceneObject.FindWithTag("Player") is { } p ? $"standing at {Flat(p.Transform.Position)}" : $"in \"{SceneManager.Active.Name}\"";
        throw new XunitException($"The playthrough got stuck at \"{Step}\" (done: {string.Join(", ", m_Done)}), {where}: {why}");
    }

    /// <summary>Walks through the points in turn; the last is reached within <paramref name="within"/> metres.</summary>
    public void WalkThrough(IEnumerable<Vector2> points, float within = 1.2f, bool run = true)
    {
        var list = points.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            WalkTo(list[i], i == list.Count - 1 ? within : 2.5f, run);
        }
    }

    /// <summary>Walks to a point on the ground until within <paramref name="within"/> metres of it, side-stepping what blocks the way.</summary>
    public void WalkTo(Vector2 goal, float within, bool run = true)
    {
        var frame = Host.FrameTime;
        var budget = (Vector2.Distance(Flat(Feet), goal) / 2.5f) + 15f;
        var clock = 0f;
        var checkAt = 0f;
        var lastCheck = Flat(Feet);
        var dodge = 0;
        var sidestep = 0f;
        try
        {
            if (run)
            {
                Hands.Run(true);
            }

            while (Vector2.Distance(Flat(Feet), goal) > within)
            {
                if (clock > budget)
                {
                    Fail($"did not reach {goal} within {budget:0} s; {Vector2.Distance(Flat(Feet), goal):0.0} m to go");
                }

                if (Guard?.Invoke() == true)
                {
                    // Whatever it was took the keys; start the way from here afresh.
                    if (run)
                    {
                        Hands.Run(true);
                    }

                    clock = 0f;
                    checkAt = 0f;
                    lastCheck = Flat(Feet);
                    budget = (Vector2.Distance(Flat(Feet), goal) / 2.5f) + 15f;
                    continue;
                }

                // Turn on the spot when facing away; ease off near the goal so as not to circle it.
                var off = TurnTowards(new Vector3(goal.X, Eyes.Position.Y, goal.Y), yawOnly: true);
                var left = Vector2.Distance(Flat(Feet), goal);
                if (Hands.Digital)
                {
                    Host.FrameTime = !run && left < 1.2f ? FineFrame : frame;
                }

                Hands.Move(off > 45f ? 0f : Math.Clamp(left / 1.5f, 0.25f, 1f), sidestep > 0f ? (dodge % 2 == 0 ? 1f : -1f) : 0f);
                Host.RunFrame();
                clock += Host.FrameTime;
                sidestep -= Host.FrameTime;

                // Every two seconds: has it got anywhere? If not, step aside for a moment.
                if (clock - checkAt >= 2f)
                {
                    var here = Flat(Feet);
                    if (Vector2.Distance(here, lastCheck) < 1f)
                    {
                        dodge++;
                        sidestep = 1.2f;
                        if (dodge > 8)
                        {
                            Fail($"blocked on the way to {goal}, {Vector2.Distance(here, goal):0.0} m short");
                        }
                    }

                    lastCheck = here;
                    checkAt = clock;
                }
            }
        }
        finally
        {
            Hands.StopMoving();
            Hands.StopLooking();
            Hands.Run(false);
            Host.FrameTime = frame;
        }

        // Come to a stop before the next thing.
        Host.RunSeconds(0.3f);
    }

    /// <summary>Looks at a point until the view rests on it.</summary>
    public void LookAt(Vector3 point)
    {
        for (var i = 0; i < 60; i++)
        {
            if (TurnTowards(point) < 0.5f)
            {
                break;
            }

            Host.RunFrame();
        }

        Hands.StopLooking();
        Host.RunFrame();
    }

    /// <summary>
    /// Looks at the object's collider and presses the interact binding once it is selected. The object is handed over,
    /// not looked up by name: the monster's skeleton has a "Chest" of its own.
    /// </summary>
    public void Use(SceneObject o, Vector3? aim = null)
    {
        while (Guard?.Invoke() == true)
        {
        }

        var name = o.Name;
        if (!o.IsAlive || !o.ActiveInHierarchy || o.GetComponent<Collider>() is not { } collider)
        {
            Fail($"\"{name}\" is not there to use");
            return;
        }

        // At the nearest part of it, a little in from the edge, as a hand would reach.
        var centre = collider.bounds.Center;
        var near = collider.ClosestPoint(Eyes.Position);
        LookAt(aim ?? Vector3.Lerp(near, centre, 0.15f));
        var ray = Player.GetComponent<CrosshairGUI>()!;
        if (ray.Selection is not Component { } selected || selected.SceneObject != o)
        {
            var what = ray.Selection is Component c ? c.Name : "nothing";
            var meets = Physics.Raycast(Eyes.Position, Eyes.Forward, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                ? $"\"{hit.collider.Name}\" {hit.distance:0.00} m ahead"
                : "nothing within 10 m";
            Fail($"looking at \"{name}\" (at {collider.bounds.Center}) from {Eyes.Position}, {Vector3.Distance(Eyes.Position, collider.bounds.Center):0.00} m off, the ray selects {what} (it meets {meets})");
        }

        Hands.Tap("Interact");
        Host.RunFrame();
        Host.RunFrame();
    }

    /// <summary>Runs until the condition holds, or fails the step.</summary>
    public void WaitFor(string what, Func<bool> done, float maxSeconds, Func<string>? detail = null)
    {
        var waited = 0f;
        while (!done())
        {
            if (waited >= maxSeconds)
            {
                Fail($"waited {maxSeconds:0} s for {what}" + (detail is null ? string.Empty : $" ({detail()})"));
            }

            var before = Time.unscaledTime;
            if (Guard?.Invoke() != true)
            {
                Host.RunFrame();
            }

            waited += MathF.Max(Host.FrameTime, Time.unscaledTime - before);
        }
    }

    /// <summary>Stands a while, minding what turns up.</summary>
    public void Idle(float seconds)
    {
        var until = Time.unscaledTime + seconds;
        while (Time.unscaledTime < until)
        {
            if (Guard?.Invoke() != true)
            {
                Host.RunFrame();
            }
        }
    }

    /// <summary>Moves the mouse towards facing <paramref name="point"/> for the next frame; returns the angle still to turn.</summary>
    public float TurnTowards(Vector3 point, bool yawOnly = false)
    {
        var look = Controller.m_MouseLook;
        var d = point - Eyes.Position;
        var wantYaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var wantPitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        var yaw = Player.Transform.EulerAngles.Y;
        var pitch = Eyes.LocalEulerAngles.X;
        var dYaw = Wrap(wantYaw - yaw);
        var dPitch = Wrap(wantPitch - pitch);

        // Mouse X turns right by its sensitivity; Mouse Y tilts up.
        Hands.Look(Math.Clamp(dYaw, -TurnPerFrame, TurnPerFrame) / look.XSensitivity, Math.Clamp(-dPitch, -TurnPerFrame, TurnPerFrame) / look.YSensitivity);
        return yawOnly ? MathF.Abs(dYaw) : MathF.Max(MathF.Abs(dYaw), MathF.Abs(dPitch));
    }

    private static float Wrap(float degrees)
    {
        var a = degrees % 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    public static Vector2 Flat(Vector3 v) => WorldSites.Flat(v);
}
