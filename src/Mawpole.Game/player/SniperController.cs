using System.Collections;
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.UI;
using Mawpole.Game.audio;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.ui;

namespace Mawpole.Game.player;

/// <summary>
/// The bolt-action rifle in the player's hands: five rounds for the whole night. A shot goes
/// through the centre of the view for up to 200 m and hurts whatever damageable thing it meets;
/// it jolts the camera, flashes the muzzle, and the bolt has to be worked before the next one.
/// The scope narrows the view and lays its reticle over the screen; running lowers the rifle.
/// </summary>
public sealed class SniperController : TimeScaleDependency
{
    public const float Range = 200f;

    /// <summary>Seconds from the shot to the start of the bolt, and the bolt itself.</summary>
    public const float BoltDelay = 1f;
    public const float BoltTime = 1.3f;

    public const string EmptyWarning = "Sniper Bullets Are Empty!";
    public const string CantReloadError = "Can't Reload Weapon!";

    public FirstPersonController firstPerson = null!;
    public Camera playerCam = null!;
    public int maxBullets = 5;
    public int currentBullets;
    public bool isRunning;
    public bool isReloading;
    public bool isZooming;
    public bool needToReload;
    public ParticleSystem? muzzleFlash;
    public ParticleSystem[] muzzleFlashes = [];
    public AudioClip? shootClip;
    public AudioClip? emptyClip;
    public AudioClip? reloadClip;
    public Texture? zoomCrosshair;
    public SniperZooming[] cameraZooming = [];

    private Animator? anim;
    private AudioSource? source;
    private CameraShakerCalling? cameraShaker;
    private Vector3 startPos;
    private Quaternion startRot = Quaternion.Identity;
    private UiRect m_crosshairRect;

    // The screen the crosshair was placed for; a resized window centres it again.
    private int m_RectWidth;
    private int m_RectHeight;

    // The click that takes the mouse for looking is not a shot.
    private bool m_CursorWasLocked;

    public Animator? Anim => anim;

    public AudioSource? Source => source;

    public UiRect CrosshairRect => m_crosshairRect;

    /// <summary>The rifle has been taken out at least once (its bullets are counted from then on).</summary>
    public bool HasBeenHeld { get; private set; }

    protected override void Awake()
    {
        HasBeenHeld = true;
        startPos = Transform.LocalPosition;
        startRot = Transform.LocalRotation;
        anim = GetComponent<Animator>();
        source = GetComponent<AudioSource>();
        cameraShaker = GetComponent<CameraShakerCalling>();
        muzzleFlashes = [.. GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        needToReload = false;
        currentBullets = maxBullets;
        source?.AddInMusicLibrary();
        PlaceCrosshair();
    }

    protected override void OnEnable()
    {
        UIManager.Instance?.UpdateBulletsUI(false, currentBullets);
        UIManager.Instance?.ActiveSniperControls(true);
        Transform.LocalRotation = startRot;
        m_CursorWasLocked = Screen.cursorLocked;
    }

    protected override void OnDisable()
    {
        if (source is not null)
        {
            source.Stop();
            source.clip = null;
        }

        isRunning = false;
        Transform.LocalPosition = startPos;
        Transform.LocalRotation = startRot;
        UIManager.Instance?.UpdateBulletsUI(true, -1);
        UIManager.Instance?.ActiveSniperControls(false);
    }

    protected override void MyUpdate()
    {
        var capturing = Screen.cursorLocked && !m_CursorWasLocked;
        m_CursorWasLocked = Screen.cursorLocked;
        if (isReloading)
        {
            return;
        }

        isRunning = firstPerson.IsRunning();
        if (isRunning)
        {
            ZoomOutIfZoomed();
            anim?.SetBool("isRunning", true);
            return;
        }

        if (!isZooming)
        {
            anim?.SetBool("isRunning", false);
        }

        if (GameInput.GetButtonDown("Fire") && !needToReload && !capturing && ScreenPress.IsForTheWorld("Fire"))
        {
            ShootSniper();
        }

        if (GameInput.GetButtonDown("Zoom") && ScreenPress.IsForTheWorld("Zoom"))
        {
            Zoom_In_Out();
        }
    }

    /// <summary>
    /// While the scope is up the zoomed cameras keep their narrow view, even against a field-of-view
    /// kick that was still easing back from a run when the player raised the scope.
    /// </summary>
    protected override void MyLateUpdate()
    {
        if (!isZooming)
        {
            return;
        }

        foreach (var z in cameraZooming)
        {
            if (z.camera is { IsAlive: true } && z.camera.fieldOfView != z.endFOV)
            {
                z.ZoomIn();
            }
        }
    }

    protected override void OnGUI()
    {
        if (!isZooming || Time.timeScale != 1f || zoomCrosshair is null)
        {
            return;
        }

        if (Screen.width != m_RectWidth || Screen.height != m_RectHeight)
        {
            PlaceCrosshair();
        }

        GUI.DrawTexture(m_crosshairRect, zoomCrosshair);
        MaskAroundCrosshair();
    }

    /// <summary>False while the bolt is being worked; otherwise lowers the scope if it is up, and true.</summary>
    public bool CanChangeSniper()
    {
        if (isReloading)
        {
            return false;
        }

        ZoomOutIfZoomed();
        return true;
    }

    public void IncrementBullets(int value) => currentBullets += value;

    public void Zoom_In_Out()
    {
        isZooming = !isZooming;
        foreach (var z in cameraZooming)
        {
            z.KeepNormalViewOf(firstPerson);
            if (isZooming)
            {
                z.ZoomIn();
            }
            else
            {
                z.ZoomOut();
            }
        }

        anim?.SetBool("isZooming", isZooming);
        anim?.SetTrigger("ZoomTrigger");
    }

    public void ShootSniper()
    {
        if (currentBullets == 0)
        {
            Log.Warning(EmptyWarning);
            if (source is not null)
            {
                source.volume = 1f;
                source.XPlayOneShot(emptyClip);
            }

            return;
        }

        cameraShaker?.ShakeCameraInstance();
        if (source is not null)
        {
            source.volume = 0.5f;
            source.XPlayEffect(shootClip);
        }

        needToReload = true;
        currentBullets -= 1;
        anim?.SetTrigger("ShootSniper");
        Noises.Make(Transform.Position, Noises.RifleShot);
        foreach (var flash in muzzleFlashes)
        {
            flash.Play(false);
        }

        Hit();
        isReloading = true;
        StartRoutine(ReloadWeapon(BoltDelay));
    }

    /// <summary>
    /// The round's flight: the first solid thing through the centre of the view within range.
    /// Invisible trigger volumes do not stop it. What it hurts is the damageable thing on the
    /// collider's object or, failing that, on the nearest of its parents (a head or an arm of the
    /// monster carries no damage of its own).
    /// </summary>
    private void Hit()
    {
        var ray = playerCam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (!Physics.Raycast(ray, out var hit, Range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        // The search starts on the collider's own object.
        hit.collider.GetComponentInParent<IDamageable>()?.DoDamage();
    }

    private IEnumerator ReloadWeapon(float waitForReload)
    {
        yield return Wait.Seconds(waitForReload);
        ZoomOutIfZoomed();
        if (currentBullets == 0)
        {
            UIManager.Instance?.UpdateBulletsUI(false, 0);
            needToReload = false;
            isReloading = false;
            Log.Error(CantReloadError);
            yield break;
        }

        needToReload = false;
        anim?.SetTrigger("ReloadSniper");
        AudioManager.Instance?.PlaySfx(reloadClip, true, 0.5f);
        yield return Wait.Seconds(BoltTime);
        UIManager.Instance?.UpdateBulletsUI(false, currentBullets);
        isReloading = false;
    }

    private void ZoomOutIfZoomed()
    {
        if (isZooming)
        {
            Zoom_In_Out();
        }
    }

    private void PlaceCrosshair()
    {
        m_RectWidth = Screen.width;
        m_RectHeight = Screen.height;
        if (zoomCrosshair is null)
        {
            return;
        }

        var w = zoomCrosshair.Width;
        var h = zoomCrosshair.Height;
        m_crosshairRect = new UiRect((Screen.width - w) / 2, (Screen.height - h) / 2, w, h);
    }

    /// <summary>The scope's black beyond its own picture, so a screen wider or taller than it shows no world at the edges.</summary>
    private void MaskAroundCrosshair()
    {
        var r = m_crosshairRect;
        var black = new Vector4(0f, 0f, 0f, 1f);
        float sw = Screen.width;
        float sh = Screen.height;
        if (r.X > 0f)
        {
            GUI.DrawTexture(new UiRect(0f, 0f, r.X, sh), Texture.White, black);
            GUI.DrawTexture(new UiRect(r.X + r.Width, 0f, sw - r.X - r.Width, sh), Texture.White, black);
        }

        if (r.Y > 0f)
        {
            GUI.DrawTexture(new UiRect(r.X, 0f, r.Width, r.Y), Texture.White, black);
            GUI.DrawTexture(new UiRect(r.X, r.Y + r.Height, r.Width, sh - r.Y - r.Height), Texture.White, black);
        }
    }
}
