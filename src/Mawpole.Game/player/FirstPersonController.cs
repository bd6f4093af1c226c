using System.Numerics;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.enemy;

namespace Mawpole.Game.player;

/// <summary>
/// The player's body and eyes: walks, runs, jumps and falls with the character controller, turns
/// the body and tilts the camera from look input, and gives the walk its feel (head bob, landing
/// dip, a wider view when breaking into a run, footstep, jump and landing sounds). Looking and
/// jump requests are read each frame; moving, the step cycle and the camera's height each physics
/// step. The camera is moved only through its local pose.
/// </summary>
public sealed class FirstPersonController : TimeScaleDependency
{
    // ---- authored on the player ----
    public Camera? playerCam;

    public bool m_IsWalking;

    public bool m_CanRun;
    public bool m_CanJump;
    public float m_WalkSpeed;
    public float m_RunSpeed;

    /// <summary>Share of the speed that counts towards the step cycle while running (longer strides, fewer steps).</summary>
    public float m_RunstepLenghten;

    public float m_JumpSpeed;

    /// <summary>Downward speed kept while grounded, so the player follows the ground down slopes.</summary>
    public float m_StickToGroundForce;

    public float m_GravityMultiplier;
    public MouseLook m_MouseLook = new();
    public bool m_UseFovKick;
    public FOVKick m_FovKick = new();
    public bool m_UseHeadBob;
    public CurveControlledBob m_HeadBob = new();
    public LerpControlledBob m_JumpBob = new();

    /// <summary>Step-cycle distance between two footsteps; also one unit of the head bob's curve.</summary>
    public float m_StepInterval;

    /// <summary>True: footsteps from <see cref="m_FootstepSounds"/>; false: by the ground's material through <see cref="Footsteps"/>.</summary>
    public bool m_StaticFootsteps = true;

    /// <summary>At least two; slot 0 holds the one played last.</summary>
    public AudioClip?[] m_FootstepSounds = [];

    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;
    public AudioClip? m_ExhaustSound;

    /// <summary>The interaction ray's crosshair on the player, switched with control; may be absent.</summary>
    public Component? crossHair;

    // ---- state ----
    private bool m_CanControl = true;
    private bool m_Jump;
    private Vector2 m_Input;
    private Vector3 m_MoveDir;
    private CharacterController? m_CharacterController;
    private Footsteps? m_Footsteps;
    private CollisionFlags m_CollisionFlags;
    private bool m_PreviouslyGrounded;
    private Vector3 m_OriginalCameraPosition;
    private float m_StepCycle;
    private float m_NextStep;
    private bool m_Jumping;
    private AudioSource? m_AudioSource;

    // Set once the start-up ran to its end; a failed set-up leaves the controller inert.
    private bool m_SetUp;

    // The camera shake is laid over the pose the controller gives the camera after everything has
    // moved, and lifted again before the controller works on the camera in the next frame.
    private CameraShake? m_Shaker;
    private bool m_ShakeApplied;
    private Vector3 m_UnshakenPosition;
    private Quaternion m_UnshakenRotation;
    private Vector3 m_ShakenPosition;
    private Quaternion m_ShakenRotation;

    internal bool CanControl => m_CanControl;

    internal bool IsSetUp => m_SetUp;

    internal bool Jumping => m_Jumping;

    internal Vector2 InputVector => m_Input;

    internal Vector3 MoveDir => m_MoveDir;

    internal float StepCycle => m_StepCycle;

    internal float NextStep => m_NextStep;

    internal CollisionFlags LastCollisionFlags => m_CollisionFlags;

    internal Vector3 OriginalCameraPosition => m_OriginalCameraPosition;

    internal AudioSource? Source => m_AudioSource;

    /// <summary>Hands control to the player or takes it away, and shows or hides the crosshair.</summary>
    public void SetControlState(bool CanBeControlled, bool showCrossHair)
    {
        m_CanControl = CanBeControlled;
        if (crossHair is not null && crossHair.IsAlive)
        {
            crossHair.Enabled = showCrossHair;
        }
    }

    public void SetWalkState(bool shouldWalk, bool shouldRun)
    {
        m_CanRun = shouldRun;
        m_IsWalking = shouldWalk;
    }

    public bool IsRunning() => !m_IsWalking && m_CanRun && m_Input != Vector2.Zero;

    public bool CanRun() => m_CanRun;

    public void PlayExhaustSound()
    {
        if (m_AudioSource is null)
        {
            return;
        }

        m_AudioSource.time = 0f;
        m_AudioSource.XPlayOneShot(m_ExhaustSound);
    }

    protected override void Start()
    {
        m_CharacterController = GetComponent<CharacterController>();
        m_Footsteps = GetComponent<Footsteps>();
        if (playerCam is not null)
        {
            m_OriginalCameraPosition = playerCam.Transform.LocalPosition;
        }

        // Refuses a missing camera or curve; the controller then stays as it is, inert.
        m_FovKick.Setup(playerCam);
        m_HeadBob.Setup(playerCam!, m_StepInterval);
        m_StepCycle = 0f;
        m_NextStep = 0f;
        m_Jumping = false;
        if (!m_CanRun)
        {
            m_IsWalking = true;
        }

        m_AudioSource = GetComponent<AudioSource>();
        m_MouseLook.Init(Transform, playerCam!.Transform);
        m_Shaker = playerCam.GetComponent<CameraShake>();
        m_SetUp = m_CharacterController is not null;
        if (!m_SetUp)
        {
            Log.Error($"FirstPersonController on \"{Name}\" has no character controller to move");
        }
    }

    protected override void MyUpdate()
    {
        if (!m_SetUp)
        {
            return;
        }

        LiftShake();
        if (!m_CanControl)
        {
            return;
        }

        RotateView();
        if (!m_Jump && m_CanJump)
        {
            m_Jump = GameInput.GetButtonDown("Jump");
        }

        var grounded = m_CharacterController!.isGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            StartRoutine(m_JumpBob.DoBobCycle());
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }

        if (!grounded && !m_Jumping && m_PreviouslyGrounded)
        {
            m_MoveDir.Y = 0f;
        }

        m_PreviouslyGrounded = grounded;
    }

    protected override void FixedUpdate()
    {
        if (!m_SetUp)
        {
            return;
        }

        LiftShake();
        if (!m_CanControl)
        {
            return;
        }

        GetInput(out var speed);
        var desiredMove = (Transform.Forward * m_Input.Y) + (Transform.Right * m_Input.X);
        m_MoveDir.X = desiredMove.X * speed;
        m_MoveDir.Z = desiredMove.Z * speed;

        var cc = m_CharacterController!;
        if (cc.isGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            m_MoveDir += Physics.gravity * m_GravityMultiplier * Time.fixedDeltaTime;
        }

        m_CollisionFlags = cc.Move(m_MoveDir * Time.fixedDeltaTime);
        ProgressStepCycle(speed);
        UpdateCameraPosition(speed);
    }

    protected override void MyLateUpdate()
    {
        if (m_SetUp)
        {
            LayShake();
        }
    }

    private void RotateView() => m_MouseLook.LookRotation(Transform, playerCam!.Transform);

    private void GetInput(out float speed)
    {
        var horizontal = GameInput.GetAxis("Horizontal");
        var vertical = GameInput.GetAxis("Vertical");

        var wasWalking = m_IsWalking;
        if (m_CanRun)
        {
            m_IsWalking = !GameInput.GetButton("Run");
        }

        speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        m_Input = new Vector2(horizontal, vertical);
        if (m_Input.LengthSquared() > 1f)
        {
            m_Input = Vector2.Normalize(m_Input);
        }

        if (m_IsWalking != wasWalking && m_UseFovKick && m_CharacterController!.velocity != Vector3.Zero)
        {
            StopAllRoutines();
            StartRoutine(!m_IsWalking ? m_FovKick.FOVKickUp() : m_FovKick.FOVKickDown());
        }
    }

    private float StrideFactor => m_IsWalking ? 1f : m_RunstepLenghten;

    private void ProgressStepCycle(float speed)
    {
        var velocity = m_CharacterController!.velocity;
        if (velocity != Vector3.Zero && m_Input != Vector2.Zero)
        {
            m_StepCycle += (velocity.Length() + (speed * StrideFactor)) * Time.fixedDeltaTime;
        }

        if (!(m_StepCycle > m_NextStep))
        {
            return;
        }

        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (!m_CharacterController!.isGrounded)
        {
            return;
        }

        Noises.Make(Transform.Position, m_IsWalking ? Noises.WalkingStep : Noises.RunningStep);
        if (!m_StaticFootsteps)
        {
            m_Footsteps?.PlayFootSteps();
            return;
        }

        var sounds = m_FootstepSounds;
        if (sounds is null || sounds.Length < 2 || m_AudioSource is null)
        {
            // Slot 0 is the last one played, so a single clip cannot take turns with anything.
            return;
        }

        var n = Rand.Range(1, sounds.Length);
        var clip = sounds[n];
        if (clip is null)
        {
            return;
        }

        m_AudioSource.clip = clip;
        m_AudioSource.XPlayOneShot(clip);
        sounds[n] = sounds[0];
        sounds[0] = clip;
    }

    private void UpdateCameraPosition(float speed)
    {
        if (!m_UseHeadBob || playerCam is null)
        {
            return;
        }

        var cam = playerCam.Transform;
        Vector3 newCameraPosition;
        var velocity = m_CharacterController!.velocity;
        if (velocity.Length() > 0f && m_CharacterController.isGrounded)
        {
            cam.LocalPosition = m_HeadBob.DoHeadBob(velocity.Length() + (speed * StrideFactor));
            newCameraPosition = cam.LocalPosition;
            newCameraPosition.Y = cam.LocalPosition.Y - m_JumpBob.Offset();
        }
        else
        {
            newCameraPosition = cam.LocalPosition;
            newCameraPosition.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }

        cam.LocalPosition = newCameraPosition;
    }

    private void PlayJumpSound() => m_AudioSource?.XPlayOneShot(m_JumpSound);

    private void PlayLandingSound()
    {
        m_AudioSource?.XPlayOneShot(m_LandSound);
        m_NextStep = m_StepCycle + .5f;
        Noises.Make(Transform.Position, Noises.Landing);
    }

    private void LayShake()
    {
        LiftShake();
        if (m_Shaker is null || playerCam is null || !m_Shaker.IsAlive)
        {
            return;
        }

        var pos = m_Shaker.PositionOffset;
        var rot = m_Shaker.RotationOffset;
        if (pos == Vector3.Zero && rot == Vector3.Zero)
        {
            return;
        }

        var cam = playerCam.Transform;
        m_UnshakenPosition = cam.LocalPosition;
        m_UnshakenRotation = cam.LocalRotation;
        cam.LocalPosition = m_UnshakenPosition + pos;
        cam.LocalRotation = m_UnshakenRotation * m_Shaker.RotationOffsetQuaternion;
        m_ShakenPosition = cam.LocalPosition;
        m_ShakenRotation = cam.LocalRotation;
        m_ShakeApplied = true;
    }

    private void LiftShake()
    {
        if (!m_ShakeApplied || playerCam is null)
        {
            return;
        }

        m_ShakeApplied = false;
        var cam = playerCam.Transform;

        // Someone else placed the camera since (a cut-scene, the death camera): their pose stands.
        if (cam.LocalPosition == m_ShakenPosition)
        {
            cam.LocalPosition = m_UnshakenPosition;
        }

        if (cam.LocalRotation == m_ShakenRotation)
        {
            cam.LocalRotation = m_UnshakenRotation;
        }
    }
}
