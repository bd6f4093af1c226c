using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.player;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.scenes;

/// <summary>
/// Makes the player: the body with its capsule, the controller and its sounds, and the eyes (the
/// camera, with the flashlight in hand). The numbers here are the feel of the walk; they were
/// chosen for a mouse and keyboard.
/// </summary>
public static class PlayerBuilder
{
    // ---- body ----
    public const float Height = 1.8f;
    public const float Radius = 0.35f;
    public const float SkinWidth = 0.05f;
    public const float StepOffset = 0.35f;
    public const float SlopeLimit = 45f;

    /// <summary>Eyes about 1.65 m above the feet.</summary>
    public static readonly Vector3 EyeOffset = new(0f, 0.7f, 0f);

    // ---- movement ----
    public const float WalkSpeed = 3.5f;
    public const float RunSpeed = 6.5f;

    /// <summary>With twice the normal gravity the jump is quick, and it clears about a metre.</summary>
    public const float JumpSpeed = 6.5f;

    public const float GravityMultiplier = 2f;
    public const float StickToGroundForce = 10f;

    /// <summary>About two steps a second at a walk, three at a run.</summary>
    public const float StepInterval = 3.2f;

    public const float RunstepLenghten = 0.5f;

    // ---- look ----

    /// <summary>The desktop reads 0.1 look units per pixel, so this is 0.15° a pixel: a full turn in about 2,400 pixels of mouse travel.</summary>
    public const float LookSensitivity = 1.5f;

    public const float FieldOfView = 60f;

    // ---- feel ----
    public const float BobRangeX = 0.03f;
    public const float BobRangeY = 0.03f;

    /// <summary>Down and up once a step, across and back once every two.</summary>
    public const float BobVerticalRatio = 2f;

    public const float FovKickDegrees = 4f;
    public const float LandingDipSeconds = 0.15f;
    public const float LandingDipDepth = 0.08f;

    /// <summary>Footsteps, jump, landing and breath, heard in the head.</summary>
    public const float PlayerVolume = 0.6f;

    // ---- flashlight ----
    public static readonly Vector3 FlashlightColor = new(1f, 0.9f, 0.74f);
    public const float FlashlightIntensity = 3.6f;
    public const float FlashlightRange = 25f;
    public const float FlashlightAngle = 50f;
    public const float FlashlightInnerAngle = 20f;

    /// <summary>The gameplay scene's part: the player at the start, looking down the road.</summary>
    public static IEnumerable<float> Build(GamePlayContext ctx)
    {
        var player = Create(WorldSites.PlayerStart, WorldSites.PlayerStartYaw, PlayerClips.FromLibrary(), FindGroundMaterials(ctx.Scene));
        ctx.Add("Player", player);
        ctx.Add("PlayerCamera", player.Children[0]);
        ctx.Add("Flashlight", player.Children[0].Children[0]);
        yield return 1f;
    }

    /// <summary>
    /// The player object: tag "Player", character controller, audio source, footsteps by ground
    /// (one entry for each of <paramref name="grounds"/> that has clips) and the controller; its
    /// first child is "PlayerCamera", whose first child is "Flashlight".
    /// </summary>
    public static SceneObject Create(Vector3 position, float yaw, PlayerClips clips, IReadOnlyDictionary<string, PhysicMaterial> grounds)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position;
        player.Transform.Rotation = MathX.Euler(0f, yaw, 0f);

        var cc = player.AddComponent<CharacterController>();
        cc.height = Height;
        cc.radius = Radius;
        cc.skinWidth = SkinWidth;
        cc.stepOffset = StepOffset;
        cc.slopeLimit = SlopeLimit;

        // The player's own sounds are heard in the head, not placed in the world.
        var source = player.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.playOnAwake = false;

        // The synthesized steps peak near full scale; under the forest they should sit, not bang.
        source.volume = PlayerVolume;

        var footsteps = player.AddComponent<Footsteps>();
        footsteps.playerHeight = 1.8f;
        var entries = new List<DynamicFootSteps>();
        foreach (var ground in PlayerClips.Grounds)
        {
            var sounds = clips.For(ground);
            if (grounds.TryGetValue(ground, out var material) && sounds.Length > 0)
            {
                entries.Add(new DynamicFootSteps { physicMaterial = material, m_FootstepSounds = [.. sounds] });
            }
        }

        footsteps.dynamicFootsteps = [.. entries];

        var eyes = new SceneObject("PlayerCamera", player) { Tag = "MainCamera" };
        eyes.Transform.LocalPosition = EyeOffset;
        var camera = eyes.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 400f;
        eyes.AddComponent<AudioListener>();
        eyes.AddComponent<CameraShake>();

        // Held low and to the right, aimed a touch inwards so the beam crosses the view's centre.
        var torch = new SceneObject("Flashlight", eyes);
        torch.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 0.15f);
        torch.Transform.LocalRotation = MathX.Euler(1f, -1.5f, 0f);
        var light = torch.AddComponent<Light>();
        light.type = LightType.Spot;
        light.color = FlashlightColor;
        light.intensity = FlashlightIntensity;
        light.range = FlashlightRange;
        light.spotAngle = FlashlightAngle;
        light.innerSpotAngle = FlashlightInnerAngle;

        var fpc = player.AddComponent<FirstPersonController>();
        fpc.playerCam = camera;
        fpc.m_CanRun = true;
        fpc.m_CanJump = true;
        fpc.m_WalkSpeed = WalkSpeed;
        fpc.m_RunSpeed = RunSpeed;
        fpc.m_RunstepLenghten = RunstepLenghten;
        fpc.m_JumpSpeed = JumpSpeed;
        fpc.m_StickToGroundForce = StickToGroundForce;
        fpc.m_GravityMultiplier = GravityMultiplier;
        fpc.m_MouseLook = new MouseLook { XSensitivity = LookSensitivity, YSensitivity = LookSensitivity };
        fpc.m_UseFovKick = true;
        fpc.m_FovKick = new FOVKick
        {
            FOVIncrease = FovKickDegrees,
            TimeToIncrease = 1f,
            TimeToDecrease = 1f,
            IncreaseCurve = FovKickCurve(),
        };
        fpc.m_UseHeadBob = true;
        fpc.m_HeadBob = new CurveControlledBob
        {
            HorizontalBobRange = BobRangeX,
            VerticalBobRange = BobRangeY,
            VerticaltoHorizontalRatio = BobVerticalRatio,
        };
        fpc.m_JumpBob = new LerpControlledBob { BobDuration = LandingDipSeconds, BobAmount = LandingDipDepth };
        fpc.m_StepInterval = StepInterval;
        fpc.m_StaticFootsteps = entries.Count == 0;
        fpc.m_FootstepSounds = [.. clips.For("Grass")];
        fpc.m_JumpSound = clips.Jump;
        fpc.m_LandSound = clips.Land;
        fpc.m_ExhaustSound = clips.Exhaust;
        return player;
    }

    /// <summary>
    /// The widening eases into its top. Kept close to a straight line: a kick that is turned
    /// round picks up from the field of view it reached, read back as a time on this curve.
    /// </summary>
    public static AnimationCurve FovKickCurve() =>
        new(new CurveKey(0f, 0f, 1.2f, 1.2f), new CurveKey(1f, 1f, 0.8f, 0f));

    /// <summary>The ground materials the world put on its colliders, by the footstep ground they sound like.</summary>
    public static Dictionary<string, PhysicMaterial> FindGroundMaterials(Scene scene)
    {
        var found = new Dictionary<string, PhysicMaterial>(StringComparer.Ordinal);
        foreach (var o in scene.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is Collider { isTrigger: false, sharedMaterial: { } m } && GroundOf(m.name) is { } ground)
                {
                    found.TryAdd(ground, m);
                }
            }
        }

        return found;
    }

    /// <summary>Which footstep ground a material's name stands for ("ShallowWater", "grass_path", "Rock"...), or null.</summary>
    public static string? GroundOf(string materialName)
    {
        var n = new string([.. (materialName ?? string.Empty).Where(char.IsLetter).Select(char.ToLowerInvariant)]);
        if (n.Contains("water", StringComparison.Ordinal))
        {
            return "ShallowWater";
        }

        foreach (var ground in PlayerClips.Grounds)
        {
            if (n.Contains(ground.ToLowerInvariant(), StringComparison.Ordinal))
            {
                return ground;
            }
        }

        return null;
    }
}
