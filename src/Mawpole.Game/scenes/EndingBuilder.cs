using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.content;
using Mawpole.Game.core;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The way out: the rowing boat pulls away from the jetty and out across the lake while the night
/// lifts into a grey, misty dawn, seen by a cut-scene camera that drifts back and up from the end
/// of the jetty. Publishes "EndingCutcam" (the timeline; its first child is the camera) and hands
/// it to the scene controller. Moves the world's "Boat" when there is one, else brings its own.
/// </summary>
public static class EndingBuilder
{
    public const float Duration = 14f;

    /// <summary>Seconds of one oar stroke, catch to catch.</summary>
    public const float StrokePeriod = 2.4f;

    /// <summary>The first stroke, after a push off the jetty.</summary>
    public const float FirstStroke = 0.8f;

    /// <summary>Average speed once under way, metres a second.</summary>
    public const float Speed = 1.2f;

    public const string Caption = "By first light, the lake was quiet.";

    private static readonly Vector4 Wood = new(0.26f, 0.19f, 0.13f, 1f);
    private static readonly Vector4 DarkWood = new(0.16f, 0.11f, 0.08f, 1f);
    private static readonly Vector4 Coat = new(0.1f, 0.11f, 0.12f, 1f);
    private static readonly Vector4 Skin = new(0.55f, 0.45f, 0.4f, 1f);

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var scene = ctx.Scene;

        // The music is pure data: made on a worker while the rest builds, so the ending never waits for it.
        _ = Task.Run(static () => (EndingSounds.Music, EndingSounds.OarStroke));

        var root = scene.Create("EndingCutcam");
        var timeline = root.AddComponent<TimelinePlayer>();
        timeline.Duration = Duration;

        // The camera must stay the first child: the win routine looks for it there.
        var camObject = new SceneObject("EndingCamera", root);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 600f;
        cam.depth = 1f;
        camObject.AddComponent<AudioListener>();
        camObject.SetActive(false);

        var boat = ctx.Find("Boat") ?? BuildBoat(scene);
        foreach (var r in boat.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            r.isStatic = false; // it leaves its moorings
        }

        var start = boat.Transform.Position;
        var startYaw = boat.Transform.EulerAngles.Y;
        var toLake = WorldSites.LakeCentre - WorldSites.Flat(start);
        var travelYaw = toLake.LengthSquared() > 1e-4f ? MathF.Atan2(toLake.X, toLake.Y) * 180f / MathF.PI : startYaw;
        var path = BoatPath(start, startYaw, travelYaw);
        var boatTrack = timeline.AddTransformTrack(boat.Transform);
        foreach (var (t, pos, rot) in path)
        {
            boatTrack.Key(t, pos, rot);
        }

        yield return 0.3f;

        var rower = BuildRower(boat, timeline);
        timeline.AddActivationTrack(rower).Active(0f, Duration + 1f);
        yield return 0.5f;

        // The camera: from the end of the jetty, behind the boat, drifting back and up as it goes.
        var dir = Heading(travelYaw);
        var right = new Vector3(dir.Z, 0f, -dir.X);
        (float T, Vector3 Offset, float Ahead)[] shots =
        [
            (0f, (-dir * 4.5f) + (right * 1.8f) + (Vector3.UnitY * 2.3f), 0f),
            (4.5f, (-dir * 3.8f) + (right * 2.6f) + (Vector3.UnitY * 3f), 0f),
            (9f, (-dir * 2.8f) + (right * 3.1f) + (Vector3.UnitY * 4.4f), 2f),
            (Duration, (-dir * 1.5f) + (right * 3.2f) + (Vector3.UnitY * 6.5f), 8f),
        ];
        var camTrack = timeline.AddTransformTrack(camObject.Transform);
        foreach (var (t, offset, ahead) in shots)
        {
            var pos = start + offset;
            var look = BoatAt(path, t) + (Vector3.UnitY * 0.6f) + (dir * ahead);
            camTrack.Key(t, pos, MathX.LookRotation(look - pos));
        }

        // The authored pose the glide ends in is where the cut-scene begins.
        var (firstPos, firstRot) = camTrack.Sample(0f);
        camObject.Transform.Position = firstPos;
        camObject.Transform.Rotation = firstRot;

        timeline.AddTrack(new DawnTrack(0.5f, Duration - 2.5f, FindMoon(scene)));
        AddSound(root, timeline);
        AddCaption(root, timeline);

        ctx.Add("EndingCutcam", root);
        if (ctx.Find("GamePlayHandler")?.GetComponent<GamePlayHandler>() is { } handler)
        {
            handler.endingCutcam = timeline;
        }

        yield return 1f;
    }

    /// <summary>The boat's poses, every fifth of a second: a push off, a turn out to the lake, and strokes that surge and ease.</summary>
    public static List<(float Time, Vector3 Position, Quaternion Rotation)> BoatPath(Vector3 start, float startYaw, float travelYaw)
    {
        const float Step = 1f / 120f;
        var keys = new List<(float, Vector3, Quaternion)>();
        var pos = start;
        var nextKey = 0f;
        for (var t = 0f; t <= Duration + 1e-4f; t += Step)
        {
            var turn = Smooth(t / 4f);
            var yaw = startYaw + (MathX.DeltaAngle(startYaw, travelYaw) * turn);
            if (t >= nextKey - 1e-4f)
            {
                var phase = StrokePhase(t);
                var bob = 0.035f * MathF.Sin(MathF.Tau * t / 1.7f);
                var pitch = 1.6f * MathF.Sin(MathF.Tau * (phase - 0.1f)) * Smooth(t / 2f);
                var roll = 1.1f * MathF.Sin(MathF.Tau * t / 3.1f);
                keys.Add((MathF.Min(t, Duration), pos + new Vector3(0f, bob, 0f), MathX.Euler(pitch, yaw, roll)));
                nextKey += 0.2f;
            }

            pos += Heading(yaw) * (SpeedAt(t) * Step);
        }

        return keys;
    }

    /// <summary>Metres a second at a time of the ending: a drift off the jetty, then a surge with each drive.</summary>
    public static float SpeedAt(float t)
    {
        var push = 0.35f * Smooth(t / 0.4f) * (1f - Smooth((t - 0.4f) / 1.2f));
        if (t < FirstStroke)
        {
            return push;
        }

        var underway = Smooth((t - FirstStroke) / 5f);
        var surge = 1f + (0.55f * MathF.Cos(MathF.Tau * (StrokePhase(t) - 0.2f)));
        return push + (Speed * (0.35f + (0.65f * underway)) * surge);
    }

    /// <summary>0 at each catch, running to 1 over the stroke; the blade drives through the water for the first 0.4.</summary>
    public static float StrokePhase(float t) => t < FirstStroke ? 0f : ((t - FirstStroke) / StrokePeriod) % 1f;

    private static Vector3 BoatAt(List<(float Time, Vector3 Position, Quaternion Rotation)> path, float t)
    {
        foreach (var k in path)
        {
            if (k.Time >= t)
            {
                return k.Position;
            }
        }

        return path[^1].Position;
    }

    private static Vector3 Heading(float yawDegrees)
    {
        var y = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static Light? FindMoon(Scene scene)
    {
        foreach (var o in scene.AllObjects())
        {
            if (o.GetComponent<Light>() is { type: LightType.Directional } light)
            {
                return light;
            }
        }

        return null;
    }

    /// <summary>The dawn music from the start of the play, and a splash at every catch of the oars.</summary>
    private static void AddSound(SceneObject root, TimelinePlayer timeline)
    {
        var music = root.AddComponent<AudioSource>();
        music.volume = 0.8f;
        var splash = root.AddComponent<AudioSource>();
        splash.volume = 0.55f;
        root.AddComponent<AddSourceInLibrary>();

        var audio = timeline.AddAudioTrack("Music and oars");
        audio.Cue(0f, () => music.XPlay(EndingSounds.Music), music.Stop, EndingSounds.MusicLength);
        for (var t = FirstStroke; t < Duration; t += StrokePeriod)
        {
            audio.Cue(t, () => splash.XPlayOneShot(EndingSounds.OarStroke));
        }
    }

    /// <summary>One line low on the screen once the boat is well out.</summary>
    private static void AddCaption(SceneObject root, TimelinePlayer timeline)
    {
        var canvas = Ui.CreateCanvas("EndingCanvas", 70, root);
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var text = Ui.CreateText(canvas.SceneObject, "Caption", Caption, 44f, new Vector4(0.93f, 0.9f, 0.85f, 1f));
        text.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(1500f, 70f), new Vector2(0.5f, 0.5f));
        text.shadowOffset = new Vector2(2f, -2f);
        text.shadowColor = new Vector4(0f, 0f, 0f, 0.6f);
        canvas.SceneObject.SetActive(false);

        timeline.AddActivationTrack(canvas.SceneObject).Active(6f, Duration + 1f);
        timeline.AddCallTrack("Caption").Cue(6f, () => group.TweenAlpha(1f, 2.5f).From(0f));
    }

    /// <summary>A small wooden rowing boat with its waterline at the origin, facing +Z.</summary>
    private static SceneObject BuildBoat(Scene scene)
    {
        var o = scene.Create("EndingBoat");
        o.Transform.Position = new Vector3(WorldSites.Boat.X, WorldSites.WaterLevel, WorldSites.Boat.Y);
        var toLake = WorldSites.LakeCentre - WorldSites.Boat;
        o.Transform.Rotation = MathX.Euler(0f, (MathF.Atan2(toLake.X, toLake.Y) * 180f / MathF.PI) + 150f, 0f);
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, -0.12f, 0f), new Vector3(1.1f, 0.08f, 3.2f), DarkWood);
        b.Box(new Vector3(-0.6f, 0.06f, 0f), new Vector3(0.07f, 0.42f, 3.3f), Wood);
        b.Box(new Vector3(0.6f, 0.06f, 0f), new Vector3(0.07f, 0.42f, 3.3f), Wood);
        b.Box(new Vector3(0f, 0.06f, -1.62f), new Vector3(1.2f, 0.42f, 0.07f), Wood);
        b.Box(new Vector3(0f, 0.1f, 1.72f), new Vector3(0.7f, 0.42f, 0.3f), Wood);
        b.Box(new Vector3(0f, 0.14f, -0.25f), new Vector3(1.15f, 0.05f, 0.32f), Wood);
        b.Box(new Vector3(0f, 0.14f, 1.05f), new Vector3(1.15f, 0.05f, 0.28f), Wood);
        AddRenderer(o, b.Build("EndingBoat"));
        return o;
    }

    /// <summary>A hunched figure on the middle seat, facing the stern, working two oars; off until the ending plays.</summary>
    private static SceneObject BuildRower(SceneObject boat, TimelinePlayer timeline)
    {
        var rower = new SceneObject("EndingRower", boat);
        rower.Transform.LocalPosition = new Vector3(0f, 0.17f, -0.25f);

        var torso = new SceneObject("Torso", rower);
        var body = new MeshBuilder();
        body.Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.6f, 0.26f), Coat);
        body.Box(new Vector3(0f, 0.72f, -0.02f), new Vector3(0.2f, 0.24f, 0.22f), Skin);
        body.Box(new Vector3(0f, 0.84f, 0f), new Vector3(0.23f, 0.07f, 0.25f), Coat);
        body.Box(new Vector3(-0.2f, 0.45f, -0.22f), new Vector3(0.1f, 0.1f, 0.45f), Coat);
        body.Box(new Vector3(0.2f, 0.45f, -0.22f), new Vector3(0.1f, 0.1f, 0.45f), Coat);
        AddRenderer(torso, body.Build("Rower"));
        var legs = new SceneObject("Legs", rower);
        var legMesh = new MeshBuilder();
        legMesh.Box(new Vector3(-0.11f, 0.02f, -0.3f), new Vector3(0.15f, 0.15f, 0.55f), Coat);
        legMesh.Box(new Vector3(0.11f, 0.02f, -0.3f), new Vector3(0.15f, 0.15f, 0.55f), Coat);
        AddRenderer(legs, legMesh.Build("RowerLegs"));

        var oarMesh = new MeshBuilder();
        oarMesh.Box(new Vector3(0.5f, 0f, 0f), new Vector3(2.4f, 0.045f, 0.045f), Wood);
        oarMesh.Box(new Vector3(1.5f, 0f, 0f), new Vector3(0.5f, 0.02f, 0.16f), Wood);
        var oar = oarMesh.Build("EndingOar");

        // Which way a roll about the oar's length tips its blade down in this frame.
        var down = Vector3.Transform(Vector3.UnitX, MathX.Euler(0f, 0f, 1f)).Y > 0f ? -1f : 1f;
        var torsoTrack = timeline.AddTransformTrack(torso.Transform, worldSpace: false);
        var oarTracks = new List<(TimelineTransformTrack Track, float Side)>();
        foreach (var side in new[] { 1f, -1f })
        {
            var lockPoint = new SceneObject(side > 0f ? "OarRight" : "OarLeft", rower);
            lockPoint.Transform.LocalPosition = new Vector3(0.62f * side, 0.2f, -0.05f);
            var blade = new SceneObject("Oar", lockPoint);
            blade.Transform.LocalRotation = side > 0f ? Quaternion.Identity : MathX.Euler(0f, 180f, 0f);
            AddRenderer(blade, oar);
            oarTracks.Add((timeline.AddTransformTrack(lockPoint.Transform, worldSpace: false), side));
        }

        // Keys a quarter stroke apart: the catch (reaching to the stern, blade toward the bow),
        // the drive (blade in the water, leaning back), the finish, and the recovery in the air.
        for (var t = 0f; t <= Duration + 1e-4f; t += StrokePeriod / 8f)
        {
            var phase = StrokePhase(t);
            var inWater = t >= FirstStroke && phase < 0.4f;
            var sweep = t < FirstStroke ? 0f : inWater ? MathX.LerpUnclamped(-1f, 1f, Smooth(phase / 0.4f)) : MathX.LerpUnclamped(1f, -1f, Smooth((phase - 0.4f) / 0.6f));
            var lean = sweep * 14f;
            torsoTrack.Key(t, Vector3.Zero, MathX.Euler(lean, 0f, 0f));
            foreach (var (track, side) in oarTracks)
            {
                var yaw = side * sweep * 32f;
                var dip = (inWater ? 9f : -7f) * down * side;
                track.Key(t, new Vector3(0.62f * side, 0.2f, -0.05f), MathX.Euler(0f, yaw, dip));
            }
        }

        rower.SetActive(false);
        return rower;
    }

    private static void AddRenderer(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Shader.Lit, mesh.Name) { enableInstancing = false };
    }
}
