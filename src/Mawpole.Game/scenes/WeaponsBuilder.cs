using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.content;
using Mawpole.Game.player;
using Mawpole.Game.ui;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// What the player carries and how long they can run: the flashlight and the scoped rifle in
/// their hands (drawn by a camera of their own over the world, so neither ever pushes into a
/// tree), the switch between them, the rifle's sounds, flash, smoke and spent case, the sway, the
/// stamina of a run, and the one bump into the monster that counts. Publishes "Sniper",
/// "SniperHolder", "HandsCamera" and "ItemHolder".
/// </summary>
public static class WeaponsBuilder
{
    /// <summary>Field of view through the scope (about five times closer than the normal view).</summary>
    public const float ScopeFieldOfView = 14f;

    /// <summary>The hands are drawn with their own steady view, unmoved by zoom and the run's widening.</summary>
    public const float HandsFieldOfView = 50f;

    /// <summary>The held things take a little of their own light so they read against the dark.</summary>
    public static readonly Vector3 HeldGlow = new(0.012f, 0.012f, 0.014f);

    public const float HandsLightIntensity = 3f;

    /// <summary>Where the torch's lens is held, from the beam's light.</summary>
    public static readonly Vector3 FlashlightInHand = new(-0.05f, 0.12f, 0.27f);

    /// <summary>The shot lights the clearing round the player for a blink: far enough to show what was shot at.</summary>
    public const float MuzzleFlashRange = 30f;

    public const float MuzzleFlashIntensity = 9f;

    public const float MuzzleFlashSeconds = 0.12f;

    /// <summary>
    /// The lamp taped under the barrel: dimmer and narrower than the flashlight, but a shot is
    /// never fired blind. It goes out with the rifle when the flashlight is taken.
    /// </summary>
    public const float RifleLampIntensity = 1.6f;

    public const float RifleLampRange = 20f;
    public const float RifleLampAngle = 28f;

    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        if (ctx.Find("Player") is not { } player)
        {
            yield break;
        }

        var holder = Equip(player, WeaponClips.FromLibrary());
        ctx.Add("ItemHolder", holder.SceneObject);
        ctx.Add("Sniper", holder.playerSniper);
        ctx.Add("SniperHolder", holder.playerSniper.Parent!);
        ctx.Add("HandsCamera", FindChild(player.Children[0], "HandsCamera")!);
        yield return 1f;
    }

    /// <summary>
    /// Gives the player (made by <see cref="PlayerBuilder.Create"/>) the flashlight and rifle in
    /// hand, the item switch, stamina and the bump into the monster. The rifle starts put away.
    /// </summary>
    public static PlayerItemHolder Equip(SceneObject player, WeaponClips clips, Texture? crosshair = null)
    {
        var layers = ViewLayers.Ensure();
        var eyes = player.Children[0];
        var camera = eyes.GetComponent<Camera>()!;
        var fpc = player.GetComponent<FirstPersonController>()!;

        // The world's view leaves the hands and the map to their own cameras.
        camera.cullingMask &= ~layers;
        AddHandsCamera(eyes);

        var flashlight = FindChild(eyes, "Flashlight")!;
        AddFlashlightModel(flashlight);
        var torchSway = flashlight.AddComponent<WeaponSway>();
        SwayLikeAHand(torchSway);

        var swayObject = new SceneObject("SniperHolder", eyes);
        swayObject.SetActive(false);
        var sniperObject = BuildRifle(swayObject, fpc, camera, clips, crosshair ?? ScopeArt.Reticle(Screen.height));
        var sway = swayObject.AddComponent<WeaponSway>();
        SwayLikeAHand(sway);
        sway.sniper = sniperObject.GetComponent<SniperController>();
        swayObject.SetActive(true);

        return WithPlayerAsleep(player, () =>
        {
            var holder = player.AddComponent<PlayerItemHolder>();
            holder.playerSniper = sniperObject;
            holder.flashLight = flashlight;
            holder.flashlightClip = clips.Flashlight;
            holder.sniper = sniperObject.GetComponent<SniperController>()!;
            holder.firstPerson = fpc;

            var stamina = player.AddComponent<PlayerStamina>();
            stamina.UseStamina = true;
            player.AddComponent<PlayerCollisionDetection>();
            return holder;
        });
    }

    /// <summary>
    /// The older rifle on an object of its own under the player's eyes, reloaded with R. It is not
    /// part of the night as played; it stands in for the rifle where someone wants it.
    /// </summary>
    public static LegacySniper CreateLegacySniper(SceneObject player)
    {
        var eyes = player.Children[0];
        var camera = eyes.GetComponent<Camera>()!;
        var o = new SceneObject("LegacySniper", eyes);
        o.SetActive(false);
        o.Transform.LocalPosition = RifleMotions.RestPosition;
        o.Transform.LocalRotation = MathX.Euler(RifleMotions.RestEuler);
        o.AddComponent<Animator>().Graph = RifleMotions.Graph();
        var legacy = o.AddComponent<LegacySniper>();
        legacy.firstPerson = player.GetComponent<FirstPersonController>()!;
        legacy.weaponRenderer = camera;
        legacy.cameraZooming = [new SniperZooming { camera = camera, startFov = camera.fieldOfView, endFOV = ScopeFieldOfView }];
        o.SetActive(true);
        return legacy;
    }

    private static void SwayLikeAHand(WeaponSway sway)
    {
        // "Mouse X/Y" come in look units (a tenth of a degree a pixel or so): a brisk turn of
        // 20 units a frame swings the item about 3 cm.
        sway.amount = 0.0015f;
        sway.maxAmount = 0.035f;
        sway.smoothAmount = 6f;
        sway.zoomedScale = 0.25f;
    }

    private static void AddHandsCamera(SceneObject eyes)
    {
        var o = new SceneObject("HandsCamera", eyes);
        var hands = o.AddComponent<Camera>();
        hands.fieldOfView = HandsFieldOfView;
        hands.nearClipPlane = 0.01f;
        hands.farClipPlane = 3f;
        hands.depth = 1f;
        hands.clearFlags = CameraClearFlags.Depth;
        hands.cullingMask = 1 << ViewLayers.Held;
        hands.fog = false;

        // A faint fill over the shoulder so the things in hand keep their colours at night; it
        // reaches no further than the hands.
        var fill = new SceneObject("HandsLight", eyes);
        fill.Transform.LocalPosition = new Vector3(0.35f, 0.3f, -0.1f);
        var light = fill.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(0.75f, 0.8f, 0.95f);
        light.intensity = HandsLightIntensity;
        light.range = 1.6f;
        light.cullingMask = 1 << ViewLayers.Held;
    }

    /// <summary>
    /// The torch as the player sees it, low on the right. The beam's light sits a little lower
    /// and nearer than the lens, out of view; the model is set where the hand would hold it.
    /// </summary>
    private static void AddFlashlightModel(SceneObject flashlight)
    {
        var hand = new SceneObject("FlashlightInHand", flashlight);
        hand.Transform.LocalPosition = FlashlightInHand;
        hand.Transform.LocalRotation = MathX.Euler(-3f, -12f, 0f);
        Held(hand, "FlashlightModel", FlashlightModel.Body(), Lit("Flashlight", HeldGlow));
        Held(hand, "FlashlightLens", FlashlightModel.Lens(), new Material(Shader.Unlit, "FlashlightLens"));
    }

    private static SceneObject BuildRifle(SceneObject parent, FirstPersonController fpc, Camera camera, WeaponClips clips, Texture crosshair)
    {
        var o = new SceneObject("Sniper", parent);
        o.SetActive(false);
        o.Transform.LocalPosition = RifleMotions.RestPosition;
        o.Transform.LocalRotation = MathX.Euler(RifleMotions.RestEuler);

        Held(o, "RifleBody", RifleModel.Body(), Lit("Rifle", HeldGlow));
        Held(o, "RifleLenses", RifleModel.Lenses(), Lit("ScopeGlass", new Vector3(0.05f, 0.07f, 0.1f)));
        var bolt = Held(o, "Bolt", RifleModel.Bolt(), Lit("RifleBolt", HeldGlow));
        bolt.Transform.LocalPosition = RifleModel.BoltPivot;

        var muzzle = new SceneObject("Muzzle", o);
        muzzle.Transform.LocalPosition = RifleModel.Muzzle;
        var flash = MuzzleFlash(muzzle);
        var glow = muzzle.AddComponent<MuzzleFlashGlow>();
        glow.flash = flash;
        var light = muzzle.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.72f, 0.38f);
        light.range = MuzzleFlashRange;
        light.intensity = 0f;
        light.Enabled = false;
        glow.glowLight = light;
        glow.peakIntensity = MuzzleFlashIntensity;
        glow.seconds = MuzzleFlashSeconds;
        AddRifleLamp(o);
        var star = Held(muzzle, "FlashStar", MuzzleStar(), new Material(Shader.Unlit, "MuzzleStar"));
        star.GetComponent<MeshRenderer>()!.Enabled = false;
        glow.star = star.GetComponent<MeshRenderer>();
        Smoke(muzzle);

        var port = new SceneObject("EjectionPort", o);
        port.Transform.LocalPosition = RifleModel.EjectionPort;
        var shell = Shell(port);

        o.AddComponent<Animator>().Graph = RifleMotions.Graph();
        var source = o.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.playOnAwake = false;
        var kick = o.AddComponent<CameraShakerCalling>();
        kick.magnitude = 2.6f;
        kick.roughness = 7f;
        kick.fadein = 0.01f;
        kick.fadeout = 0.6f;
        kick.DefaultPosInfluence = new Vector3(0.01f, 0.015f, 0.04f);
        kick.DefaultRotInfluence = new Vector3(2.2f, 0.7f, 0.9f);
        o.AddComponent<ShellEjector>().shell = shell;

        var sniper = o.AddComponent<SniperController>();
        sniper.firstPerson = fpc;
        sniper.playerCam = camera;
        sniper.muzzleFlash = flash;
        sniper.shootClip = clips.Shot;
        sniper.emptyClip = clips.Empty;
        sniper.reloadClip = clips.Bolt;
        sniper.zoomCrosshair = crosshair;
        sniper.cameraZooming = [new SniperZooming { camera = camera, startFov = camera.fieldOfView, endFOV = ScopeFieldOfView }];
        return o;
    }

    private static void AddRifleLamp(SceneObject rifle)
    {
        var lamp = new SceneObject("RifleLamp", rifle);
        lamp.Transform.LocalPosition = new Vector3(0f, -0.03f, 0.6f);

        // Aimed along the view while the rifle is held at rest, not along the canted stock.
        lamp.Transform.LocalRotation = Quaternion.Inverse(MathX.Euler(RifleMotions.RestEuler));
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = new Vector3(0.95f, 0.93f, 0.85f);
        light.intensity = RifleLampIntensity;
        light.range = RifleLampRange;
        light.spotAngle = RifleLampAngle;
        light.innerSpotAngle = RifleLampAngle * 0.4f;
    }

    /// <summary>The flash itself: a short burst of hot tongues out of the muzzle.</summary>
    private static ParticleSystem MuzzleFlash(SceneObject muzzle)
    {
        var p = muzzle.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.05f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, new ParticleRange(10f, 14f)));
        p.StartLifetime = new ParticleRange(0.03f, 0.07f);
        p.StartSpeed = new ParticleRange(1.5f, 7f);
        p.StartSize = new ParticleRange(0.05f, 0.16f);
        p.StartRotation = new ParticleRange(0f, 360f);
        p.StartColor = new ParticleColorRange(new Vector4(1f, 0.85f, 0.45f, 1f), new Vector4(1f, 0.55f, 0.2f, 1f));
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Angle = 14f;
        p.Shape.Radius = 0.01f;
        p.SimulationSpace = ParticleSimulationSpace.Local;
        p.BlendMode = ParticleBlendMode.Additive;
        p.Texture = ParticleTextures.Flame;
        p.SizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        p.Seed = 0x5EED;
        p.MaxParticles = 32;
        return p;
    }

    /// <summary>A grey breath of powder smoke left hanging in the air after the shot.</summary>
    private static void Smoke(SceneObject muzzle)
    {
        var o = new SceneObject("Smoke", muzzle);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.15f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, new ParticleRange(6f, 9f)));
        p.StartLifetime = new ParticleRange(1.2f, 2.2f);
        p.StartSpeed = new ParticleRange(0.3f, 1.2f);
        p.StartSize = new ParticleRange(0.08f, 0.16f);
        p.StartRotation = new ParticleRange(0f, 360f);
        p.StartColor = new ParticleColorRange(new Vector4(0.55f, 0.55f, 0.55f, 0.35f), new Vector4(0.4f, 0.4f, 0.42f, 0.25f));
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Angle = 20f;
        p.Shape.Radius = 0.02f;
        p.GravityModifier = -0.02f;
        p.Drag = 1.5f;
        p.Turbulence = 0.3f;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.BlendMode = ParticleBlendMode.Alpha;
        p.SizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 4f);
        p.ColorOverLife = Gradient.Blend(Vector4.One, new Vector4(1f, 1f, 1f, 0f));
        p.Seed = 0x5A0CE;
        p.MaxParticles = 24;
    }

    /// <summary>The spent brass, thrown up and out to the right and falling; emitted by the bolt, not by the shot.</summary>
    private static ParticleSystem Shell(SceneObject port)
    {
        var p = port.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.1f;
        p.EmissionRate = 0f;
        p.StartLifetime = new ParticleRange(0.9f, 1.1f);
        p.StartSpeed = new ParticleRange(1.8f, 2.4f);
        p.StartSize = new ParticleRange(0.018f, 0.022f);
        p.StartColor = new ParticleColorRange(new Vector4(0.85f, 0.65f, 0.28f, 1f));
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Angle = 12f;
        p.Shape.Radius = 0.002f;
        p.Shape.Rotation = new Vector3(-50f, 80f, 0f);
        p.GravityModifier = 1f;
        p.AngularVelocity = new ParticleRange(-720f, 720f);
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.BlendMode = ParticleBlendMode.Alpha;
        p.Seed = 0x5E11;
        p.MaxParticles = 8;
        return p;
    }

    /// <summary>Four thin blades crossed at the muzzle, hot at the middle and fading to the tips.</summary>
    private static Mesh MuzzleStar()
    {
        var b = new MeshBuilder();
        var core = new Vector4(1f, 0.92f, 0.7f, 0.95f);
        var tip = new Vector4(1f, 0.45f, 0.12f, 0f);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var side = new Vector3(-dir.Y, dir.X, 0f) * 0.012f;
            var len = i % 2 == 0 ? 0.11f : 0.07f;
            foreach (var s in new[] { 1f, -1f })
            {
                var p0 = side;
                var p1 = -side;
                var p2 = dir * (len * s);
                var i0 = b.Vertex(new Vector3(0f, 0f, 0.03f) + p0, -Vector3.UnitZ, core, Vector2.Zero);
                var i1 = b.Vertex(new Vector3(0f, 0f, 0.03f) + p1, -Vector3.UnitZ, core, Vector2.Zero);
                var i2 = b.Vertex(new Vector3(0f, 0f, 0.03f) + p2, -Vector3.UnitZ, tip, Vector2.Zero);
                b.Triangle(i0, i1, i2);
                b.Triangle(i0, i2, i1);
            }
        }

        // The forward tongue, seen from the side while the rifle is canted.
        foreach (var ySide in new[] { 1f, -1f })
        {
            var i0 = b.Vertex(new Vector3(0f, 0.015f * ySide, 0f), Vector3.UnitX, core, Vector2.Zero);
            var i1 = b.Vertex(new Vector3(0f, 0f, 0.16f), Vector3.UnitX, tip, Vector2.Zero);
            var i2 = b.Vertex(new Vector3(0f, -0.015f * ySide, 0.02f), Vector3.UnitX, core, Vector2.Zero);
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i1);
        }

        return b.Build("MuzzleStar");
    }

    private static Material Lit(string name, Vector3 glow) => new(Shader.Lit, name) { emission = glow };

    /// <summary>A mesh drawn by the hands camera only.</summary>
    private static SceneObject Held(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent) { Layer = ViewLayers.Held };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return o;
    }

    private static SceneObject? FindChild(SceneObject parent, string name)
    {
        foreach (var c in parent.Children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds components whose settings must be in place before they wake: on a player already in
    /// play the object sleeps for the moment of it (while a scene is being built nothing is awake yet).
    /// </summary>
    private static T WithPlayerAsleep<T>(SceneObject player, Func<T> add)
    {
        var wasActive = player.ActiveSelf;
        var live = player.ActiveInHierarchy && player.Scene.IsRunning;
        if (live)
        {
            player.SetActive(false);
        }

        var result = add();
        if (live)
        {
            player.SetActive(wasActive);
        }

        return result;
    }
}
