using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.UI;
using Mawpole.Game.content;
using Mawpole.Game.content.sounds;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// The story of the night on top of the world's places: the thing roaring in the woods that draws
/// the player to the camp, the scary sounds among the trees, the rock fall above the path, and
/// the killing at the camp with the caravan that is blown up and thrown into the pond. Where the
/// world has not made a place (a bare test scene), a plain stand-in takes its role.
/// </summary>
public static class StoryBuilder
{
    /// <summary>The roaring carries: full loudness up to here, then fading with distance.</summary>
    public const float RoarNear = 40f;

    /// <summary>How high the caravan's arc rises above where it stands, metres.</summary>
    public const float CaravanArc = 25f;

    /// <summary>The view of the blast on the player's screen, in canvas units (1920 x 1080 reference).</summary>
    public static readonly Vector2 BlastViewSize = new(560f, 315f);

    /// <summary>How far to the side of the caravan the blast's camera stands, metres (on the clearing's side).</summary>
    public const float BlastViewSide = 18f;

    /// <summary>Where the blocked path is closed: across the trail from the camp down to the rock fall.</summary>
    public static Vector2 BlockAt => WorldSites.BlockAt;

    /// <summary>The thicket fills the windthrow's gap and reaches well into the belt on either side.</summary>
    public const float BlockWidth = (2f * WorldSites.BlockGapHalf) + 4f;

    /// <summary>The rock fall is set off this far up the path from the boulders (towards the camp).</summary>
    public const float BouldersTriggerBefore = 11f;

    public const string BouldersThought = "That was close... One more step and I'd have been under those rocks!";

    /// <summary>The way the thing walks off from the camp, into the trees to the west.</summary>
    public static readonly Vector2[] FigureRoute = [new(528f, 513f), new(510f, 522f), new(490f, 530f), new(468f, 537f)];

    public static readonly Vector2 FigureStands = new(548.5f, 510.5f);

    /// <summary>Places in the trees, well off the trails, where the forest's sounds come from.</summary>
    public static IReadOnlyList<Vector2> ScaryPlaces { get; } = MakeScaryPlaces();

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var sounds = SoundLibrary.Sounds;
        var root = new SceneObject("Story");
        ctx.Add("Story", root);
        var player = ctx.Find("Player");
        PlaceCreature(ctx, root, player, sounds);
        PlaceForestSounds(ctx, root, sounds);
        yield return 0.3f;
        PlaceBoulders(ctx, root, sounds);
        yield return 0.5f;
        PlaceKillingSite(ctx, root, player, sounds);
        PlaceHints(ctx);
        yield return 1f;
    }

    // ---- the thing in the woods ----

    private static void PlaceCreature(GamePlayContext ctx, SceneObject root, SceneObject? player, GameSounds sounds)
    {
        var creature = new SceneObject("RoaringCreature", root);
        creature.Transform.Position = TerrainShape.At(WorldSites.CreatureClearing) + new Vector3(0f, 1.5f, 0f);
        var source = Source(creature, RoarNear, 600f);
        source.rolloffMode = AudioRolloffMode.Logarithmic;
        var hint = new SceneObject("CreatureHint", creature);
        hint.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var deer = creature.AddComponent<FakeDeerController>();
        deer.playerTarget = player!;
        deer.hintPos = hint;
        deer.roarClips = sounds.Roars();
        ctx.Add("RoaringCreature", creature);
        ctx.Add("CreatureHint", hint);
    }

    // ---- the forest's sounds ----

    private static void PlaceForestSounds(GamePlayContext ctx, SceneObject root, GameSounds sounds)
    {
        var forest = new SceneObject("ForestSounds", root);
        var voice = new SceneObject("ScarySFX", forest);
        var source = Source(voice, 8f, 170f);
        source.rolloffMode = AudioRolloffMode.Linear;
        var places = new SceneObject[ScaryPlaces.Count];
        for (var i = 0; i < places.Length; i++)
        {
            places[i] = new SceneObject($"ScaryPlace_{i + 1}", forest);
            places[i].Transform.Position = TerrainShape.At(ScaryPlaces[i]) + new Vector3(0f, 1.2f, 0f);
        }

        voice.Transform.Position = places[0].Transform.Position;
        var manager = forest.AddComponent<ForestManager>();
        manager.scarySFX = source;
        manager.scaryClips = sounds.ScarySounds();
        manager.sfxPos = places;
        ctx.Add("ForestSounds", forest);
    }

    private static Vector2[] MakeScaryPlaces()
    {
        var found = new List<Vector2>();
        var side = 1f;
        foreach (var trail in WorldSites.Trails)
        {
            for (var i = 0; i + 1 < trail.Length; i++)
            {
                var mid = (trail[i] + trail[i + 1]) / 2f;
                var d = Vector2.Normalize(trail[i + 1] - trail[i]);
                var p = mid + (new Vector2(-d.Y, d.X) * 34f * side);
                side = -side;
                var inLake = Vector2.Distance(p, WorldSites.LakeCentre) < WorldSites.LakeRadius + 10f;
                var onMap = p.X is > 30f and < 970f && p.Y is > 30f and < 970f;
                if (!inLake && onMap && WorldSites.DistanceToPath(p) > 20f)
                {
                    found.Add(p);
                }
            }
        }

        return [.. found];
    }

    // ---- the rock fall ----

    private static void PlaceBoulders(GamePlayContext ctx, SceneObject root, GameSounds sounds)
    {
        var boulders = ctx.Find("Boulders") ?? StoryStandIns.Boulders(root);
        var source = Source(boulders, 12f, 150f);
        var fall = boulders.AddComponent<FallingBoulder>();
        fall.boulderClip = sounds.Boulders;
        boulders.AddComponent<RockFallCutOff>();
        var shake = boulders.AddComponent<CameraShakerCalling>();
        shake.magnitude = 2.5f;
        shake.roughness = 4f;
        shake.fadein = 0.1f;
        shake.fadeout = 2f;
        shake.DefaultPosInfluence = new Vector3(0.12f, 0.2f, 0.12f);
        shake.DefaultRotInfluence = new Vector3(1.5f, 0.6f, 1f);

        // The dust rises where the stones come down, as they appear.
        if (boulders.Children.Count > 0)
        {
            var dust = StoryEffects.Dust(boulders.Children[0], 9f, 91);
            dust.Transform.Position = boulders.Transform.Position + new Vector3(0f, 0.3f, 0f);
            dust.Transform.Rotation = MathX.Euler(0f, Yaw(WorldSites.Trails[2][1], WorldSites.Boulders), 0f);
        }

        var towardsCamp = Vector2.Normalize(WorldSites.Trails[2][1] - WorldSites.Boulders);
        var at = WorldSites.Boulders + (towardsCamp * BouldersTriggerBefore);
        var volume = TriggerVolumesBuilder.Create("BouldersTrigger", TerrainShape.At(at) + new Vector3(0f, 2f, 0f), new Vector3(18f, 6f, 3f), root);
        volume.Transform.Rotation = MathX.Euler(0f, Yaw(at, WorldSites.Boulders), 0f);
        volume.triggerEvent = true;
        volume.eType = EventType.OnFallingBoulders;
        volume.OnEnter.Add(() => shake.ShakeCameraInstance());
        volume.messageEvent = new MessageEvent { callMessage = true, message = BouldersThought, startDelay = 1.5f, endDelay = 3f, duration = 2f };
        ctx.Add("BouldersTrigger", volume.SceneObject);
        _ = source;
    }

    // ---- the killing at the camp ----

    private static void PlaceKillingSite(GamePlayContext ctx, SceneObject root, SceneObject? player, GameSounds sounds)
    {
        var bodyGround = ctx.Find("BodyPlace")?.Transform.Position ?? TerrainShape.At(WorldSites.BodyPlace);
        var site = new SceneObject("UnexpectedKillings", root);

        // Measured from about the player's middle, so the 6 m are the player's walk to the body.
        site.Transform.Position = bodyGround + new Vector3(0f, 0.9f, 0f);
        var killing = site.AddComponent<UnexpectedKillings>();
        killing.sourceOnDeadBody = Source(site, 30f, 500f);

        // The body lies across the way the player comes down the trail.
        var bodyYaw = Yaw(WorldSites.Trails[1][2], WorldSites.BodyPlace) + 100f;
        var body = Prop(site, "DeadBody", StoryMeshes.DeadBody(), bodyGround + new Vector3(0f, 0.01f, 0f), bodyYaw);
        var blood = new SceneObject("BloodSplat", site);
        blood.Transform.Position = bodyGround;
        blood.Transform.Rotation = MathX.Euler(0f, bodyYaw, 0f);
        var frame = blood.Transform.LocalToWorldMatrix;
        float GroundAt(float x, float z) => TerrainShape.Height(Vector3.Transform(new Vector3(x, 0f, z), frame).X, Vector3.Transform(new Vector3(x, 0f, z), frame).Z) - bodyGround.Y;
        var drag = FigureRoute[0] - WorldSites.BodyPlace;
        var localDrag = Vector3.Transform(new Vector3(drag.X, 0f, drag.Y), Quaternion.Inverse(blood.Transform.Rotation));
        var splat = blood.AddComponent<MeshRenderer>();
        splat.mesh = StoryMeshes.BloodSplat(47, new Vector2(localDrag.X, localDrag.Z), GroundAt);
        splat.sharedMaterial = Looks.Blood;
        var bloodVoice = new SceneObject("SoundsAtBlood", site);
        bloodVoice.Transform.Position = bodyGround + new Vector3(0f, 1f, 0f);
        killing.sourceOnBlood = Source(bloodVoice, 30f, 600f);
        killing.DeadBody = body;
        killing.BloodSplat = blood;

        var found = TriggerVolumesBuilder.Create("FoundDeadBody", bodyGround + new Vector3(0f, 2f, 0f), new Vector3(12f, 6f, 12f), root);
        found.triggerEvent = true;
        found.eType = EventType.OnFoundDeadBody;

        var radio = ctx.Find("Radio") ?? StoryStandIns.Prop(root, "Radio", TerrainShape.At(WorldSites.Radio) + new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 0.25f, 0.15f));
        killing.radioSource = Source(radio, 3f, 70f);

        var figure = PlaceFigure(site, player);
        killing.MawpoleWalk = figure;
        killing.sourceOnFakeWalk = Source(figure, 12f, 250f);

        killing.BlockPath = PlaceBlock(root);
        killing.projectile = PlaceCaravan(ctx, root, sounds);
        PlaceBlastView(ctx, root, killing.projectile);
        PlaceEmbers(ctx, root);

        killing.MP_Killing = sounds.Killing;
        killing.MP_WalkAway = sounds.WalkAway;
        killing.MP_Scream = sounds.MonsterScream;
        killing.FemaleShout = sounds.FemaleShout;
        killing.RadioClip = sounds.Radio;
        killing.CarBlast = sounds.CarBlast;
        ctx.Add("UnexpectedKillings", site);
        ctx.Add("DeadBody", body);
        ctx.Add("BloodSplat", blood);
        ctx.Add("MawpoleWalk", figure);
    }

    private static SceneObject PlaceFigure(SceneObject site, SceneObject? player)
    {
        var figure = new SceneObject("MawpoleWalk", site);
        figure.Transform.Position = TerrainShape.At(FigureStands);
        figure.Transform.Rotation = MathX.Euler(0f, Yaw(FigureStands, WorldSites.BodyPlace), 0f);
        MawpoleBody.Build(figure);
        var motion = figure.AddComponent<Animation>();
        motion.AddClip(MawpoleMotion.IdleClip, MawpoleMotion.IdleState);
        motion.AddClip(MawpoleMotion.WalkClip, MawpoleMotion.WalkState);
        var walk = figure.AddComponent<WalkingFigure>();
        walk.idleMotion = MawpoleMotion.IdleState;
        walk.walkMotion = MawpoleMotion.WalkState;
        walk.motionPace = 4.25f; // as the monster's own stride is keyed
        walk.watcher = player;
        walk.route = FigureRoute;
        return figure;
    }

    /// <summary>
    /// The thicket across the trail out of the camp: storm-felled trunks heaped across the way
    /// with bramble through them, filling the windthrow's one gap until the blast clears it. Its
    /// wall reaches into the belt on both sides, and while it stands the monster's grid counts
    /// the ground under it as closed.
    /// </summary>
    private static SceneObject PlaceBlock(SceneObject root)
    {
        var block = new SceneObject("BlockPath", root);
        block.Transform.Position = TerrainShape.At(BlockAt) + new Vector3(0f, 2f, 0f);
        block.Transform.Rotation = MathX.Euler(0f, Yaw(WorldSites.Trails[2][0], WorldSites.Trails[2][1]), 0f);
        block.AddComponent<BoxCollider>().size = new Vector3(BlockWidth, 10f, 1.6f);
        block.AddComponent<Mawpole.Engine.Navigation.NavMeshObstacle>();
        PlaceThicket(block);
        return block;
    }

    /// <summary>The heap, in the block's frame (x across the trail, z along it toward the rock fall).</summary>
    private static void PlaceThicket(SceneObject block)
    {
        var look = ForestLook.Shared;
        var wood = new Material(Shader.Lit, "Thicket") { mainTexture = look.Bark };
        var leaves = new Material(Shader.Lit, "ThicketLeaves");
        var rnd = new Random(61);
        var centre = block.Transform.Position;
        var across = block.Transform.Right;
        var along = block.Transform.Forward;
        var yaw = block.Transform.EulerAngles.Y;

        void Put(string name, (Mesh Near, Mesh Far) mesh, Material material, float x, float z, float lift, float turn, float lean, float scale)
        {
            var o = new SceneObject(name, block);
            var flat = centre + (across * x) + (along * z);
            o.Transform.Position = TerrainShape.At(flat.X, flat.Z) + new Vector3(0f, lift, 0f);
            o.Transform.Rotation = MathX.Euler(lean * 0.2f, yaw + turn, lean); // a log lies along x: tilting about z lifts one end
            o.Transform.LocalScale = new Vector3(scale);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh.Near;
            r.lodMesh = ReferenceEquals(mesh.Near, mesh.Far) ? null : mesh.Far;
            r.lodDistance = 30f;
            r.sharedMaterial = material;
        }

        // Trunks lie across the way, the lower ones on the ground, the upper thrown over them.
        float[] lifts = [-0.1f, -0.1f, -0.05f, 0.4f, 0.45f, 0.85f, 1.2f];
        for (var i = 0; i < lifts.Length; i++)
        {
            var x = (Next(rnd) - 0.5f) * 5f;
            var z = (Next(rnd) - 0.5f) * 1.4f;
            var turn = (Next(rnd) - 0.5f) * (i < 3 ? 20f : 50f);
            Put("FelledTrunk", look.Logs[rnd.Next(look.Logs.Length)], wood, x, z, lifts[i], turn, (Next(rnd) - 0.5f) * (i < 3 ? 6f : 24f), 1.05f + (Next(rnd) * 0.35f));
        }

        // A dead tree fallen with its crown on the heap.
        Put("FallenDeadTree", look.DeadTrees[0], wood, -4.5f, 1.2f, 0.2f, 5f, 78f, 0.9f);

        // Bramble up through the trunks and along the foot of the heap on both sides.
        for (var i = 0; i < 14; i++)
        {
            var x = ((i / 13f) - 0.5f) * (BlockWidth - 1f);
            var z = (i % 2 == 0 ? -1f : 1f) * (0.6f + (Next(rnd) * 0.8f));
            Put("Bramble", look.Bushes[rnd.Next(look.Bushes.Length)], leaves, x, z, -0.1f, Next(rnd) * 360f, 0f, 1.4f + (Next(rnd) * 0.8f));
        }

        static float Next(Random r) => (float)r.NextDouble();
    }

    private static ProjectileLauncher PlaceCaravan(GamePlayContext ctx, SceneObject root, GameSounds sounds)
    {
        var caravan = ctx.Find("Caravan") ?? StoryStandIns.Caravan(ctx, root);
        var wreck = ctx.Find("CaravanWreck") ?? caravan.Children[0];
        var fire = ctx.Find("CaravanFire") ?? caravan.Children[1];
        var target = ctx.Find("CaravanTarget") ?? StoryStandIns.Target(root);
        if (ctx.Find("Pond") is null && ctx.Find("Lake") is null)
        {
            StoryStandIns.Water(root, target.Transform.Position);
        }

        StoryEffects.Blast(fire, 101);

        var shake = caravan.AddComponent<CameraShakerCalling>();
        var blast = CameraShakePreset.Blast;
        shake.magnitude = blast.Magnitude;
        shake.roughness = blast.Roughness;
        shake.fadein = blast.FadeIn;
        shake.fadeout = blast.FadeOut;
        shake.DefaultPosInfluence = blast.PositionInfluence;
        shake.DefaultRotInfluence = blast.RotationInfluence;

        var launcher = caravan.AddComponent<ProjectileLauncher>();
        launcher.TargetRigidbody = caravan.GetComponent<Rigidbody>()!;
        launcher.TargetPoint = target;
        launcher.FireParticle = fire.GetComponent<ParticleSystem>()!;
        launcher.Height = CaravanArc;

        // The wreck burns where it lies and kills whoever touches it there.
        Source(wreck, 4f, 90f);
        var broken = wreck.AddComponent<BrokenCarvan>();
        broken.FireClip = sounds.Fire;
        broken.CarCrash1 = sounds.CarCrash1;
        broken.CarCrash2 = sounds.CarCrash2;
        if (wreck.GetComponent<BoxCollider>() is { } hull)
        {
            var reach = wreck.AddComponent<BoxCollider>();
            reach.isTrigger = true;
            reach.center = hull.center;
            reach.size = hull.size + new Vector3(0.8f, 0.8f, 0.8f);
        }

        ctx.Add("ProjectileLauncher", caravan);
        return launcher;
    }

    /// <summary>Size of the fire of wreckage the blast throws out (1 is the camp fire).</summary>
    public const float EmbersSize = 3f;

    /// <summary>Burning wreckage thrown out halfway along the caravan's flight to the pond.</summary>
    public static Vector2 EmbersAt => Vector2.Lerp(WorldSites.Caravan, WorldSites.CaravanLanding, 0.5f);

    private static void PlaceEmbers(GamePlayContext ctx, SceneObject root)
    {
        var site = new SceneObject("BlastEmbers", root);
        site.Transform.Position = TerrainShape.At(EmbersAt);
        var fire = new SceneObject("EmbersFire", site);
        fire.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        FireEffects.Build(fire, EmbersSize, 79);
        fire.SetActive(false);
        site.AddComponent<BlastEmbers>();
        ctx.Add("BlastEmbers", site);
    }

    private static void PlaceBlastView(GamePlayContext ctx, SceneObject root, ProjectileLauncher launcher)
    {
        // A camera in the camp's clearing, off to the side of the throw, that follows the caravan
        // up over the trees and down towards the pond.
        var from = launcher.TargetRigidbody.position;
        var to = launcher.TargetPoint.Transform.Position;
        var flat = Vector2.Normalize(new Vector2(to.X - from.X, to.Z - from.Z));
        var side = new Vector2(-flat.Y, flat.X);
        var stand = new Vector2(from.X, from.Z) + (side * BlastViewSide);
        if (Vector2.Distance(stand, WorldSites.KillingSite) > Vector2.Distance(new Vector2(from.X, from.Z) - (side * BlastViewSide), WorldSites.KillingSite))
        {
            stand = new Vector2(from.X, from.Z) - (side * BlastViewSide);
        }

        var eye = TerrainShape.At(stand) + new Vector3(0f, 2.5f, 0f);
        var look = from + new Vector3(0f, 4f, 0f);

        var cam = new SceneObject("CarvanCam", root);
        cam.Transform.Position = eye;
        cam.Transform.Rotation = MathX.LookRotation(look - eye, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 250f;
        camera.depth = -1f;
        camera.targetTexture = new RenderTexture(640, 360, "CarvanView");

        var canvas = Ui.CreateCanvas("BlastView", 2, cam);
        var edge = Ui.CreateImage(canvas.SceneObject, "Frame", new Vector4(0.02f, 0.02f, 0.02f, 0.9f));
        edge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-36f, -36f), BlastViewSize + new Vector2(12f, 12f));
        ui.SoundCaptions.KeepClearOf(edge.rectTransform);
        var view = Ui.CreateImage(edge.SceneObject, "View", Vector4.One);
        view.rectTransform.Stretch(6f, 6f, 6f, 6f);
        view.renderTexture = camera.targetTexture;

        var aim = cam.AddComponent<BlastViewAim>();
        aim.caravan = launcher.Transform;
        aim.wreck = launcher.SceneObject.Children[0].Transform;
        var switcher = cam.AddComponent<ActiveCamToRenderCarvan>();
        if (ctx.Find("PlayerCamera")?.GetComponent<Camera>() is { } playerCam)
        {
            switcher.playerCam = playerCam;
            switcher.playerCamLayers = playerCam.cullingMask;
        }

        ctx.Add("CarvanCam", cam);
    }

    // ---- hints ----

    /// <summary>Hints of the story, ahead of the escape's in the hint list.</summary>
    public const int HintStages = 2;

    public const string CreatureObjective = "Find out what is making that noise";
    public const string BodyObjective = "Find out what was killed out there";

    /// <summary>The story's two stages come before the escape's: the thing in the woods, then the body.</summary>
    private static void PlaceHints(GamePlayContext ctx)
    {
        if (ctx.Find("HintManager")?.GetComponent<HintManager>() is not { } hints)
        {
            return;
        }

        // Each stage is done when the story has moved on from it: the creature's mark is taken down
        // once its roar has drawn the player in, and the killing goes on once the body has been seen.
        var creature = ctx.Get("CreatureHint");
        var killing = ctx.Find("DeadBody")?.Parent?.GetComponent<UnexpectedKillings>();
        hints.hintHolders.Insert(0, new HintsHolder
        {
            targetObj = creature,
            offset = Vector3.Zero,
            objective = CreatureObjective,
            done = () => !creature.IsAlive,
        });
        hints.hintHolders.Insert(1, new HintsHolder
        {
            targetObj = ctx.Get("DeadBody"),
            offset = new Vector3(0f, 1f, 0f),
            objective = BodyObjective,
            done = killing is null ? null : () => killing.playerCameClose,
        });
    }

    // ---- helpers ----

    private static AudioSource Source(SceneObject o, float near, float far)
    {
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 1f;
        s.dopplerLevel = 0f;
        s.minDistance = near;
        s.maxDistance = far;
        return s;
    }

    private static SceneObject Prop(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = Looks.Body;
        return o;
    }

    private static float Yaw(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
    }

    private static Vector2 Along(Vector2 from, Vector2 to, float metres) => from + (Vector2.Normalize(to - from) * metres);

    /// <summary>The story's materials: its meshes carry their own colours.</summary>
    internal static class Looks
    {
        public static Material Body { get; } = new(Shader.Lit, "StoryBody");

        public static Material Blood { get; } = new(Shader.Lit, "Blood") { enableInstancing = false };

        public static Material Plain { get; } = new(Shader.Lit, "StoryPlain");
    }
}
