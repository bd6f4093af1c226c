using System.Collections;
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Game.enemy;

namespace Mawpole.Game.player;

/// <summary>
/// The older, plainer rifle that can stand in for <see cref="SniperController"/>: ten rounds,
/// each shot followed by a reload on R, a scope through the same zoom records, and no sound,
/// flash, jolt or counter. It runs every frame whatever the time scale. Its shot hurts what it
/// hits by the same rule as the rifle in play: the damageable thing on the collider's object or
/// its nearest parent, through the centre of the view (without a range limit).
/// </summary>
public sealed class LegacySniper : Component
{
    public const float ReloadTime = 1.3f;

    public FirstPersonController firstPerson = null!;
    public Camera weaponRenderer = null!;
    public int maxBullets = 10;
    public int bulletsLeft = 10;
    public bool isRunning;
    public bool needToReload;
    public bool isReloading;
    public bool isZooming;
    public ParticleSystem? muzzleFlash;
    public ParticleSystem? shellEject;
    public SniperZooming[] cameraZooming = [];

    private Animator? anim;

    public Animator? Anim => anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        needToReload = false;
        bulletsLeft = maxBullets;
    }

    protected override void Update()
    {
        if (isReloading)
        {
            return;
        }

        isRunning = firstPerson.IsRunning();
        if (isRunning)
        {
            anim?.SetBool("isRunning", true);
            return;
        }

        anim?.SetBool("isRunning", false);
        if (GameInput.GetMouseButtonDown(0) && !needToReload)
        {
            ShootSniper();
        }

        if (GameInput.GetKeyDown(KeyCode.R) && needToReload)
        {
            StartRoutine(ReloadWeapon());
        }

        if (GameInput.GetMouseButtonDown(1))
        {
            ZoomAllCameras();
        }
    }

    public void IncrementBullets(int value) => bulletsLeft += value;

    public void ShootSniper()
    {
        if (bulletsLeft == 0)
        {
            Log.Warning(SniperController.EmptyWarning);
            return;
        }

        needToReload = true;
        bulletsLeft -= 1;
        anim?.SetTrigger("ShootSniper");
        Noises.Make(Transform.Position, Noises.RifleShot);
        var ray = weaponRenderer.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            hit.collider.GetComponentInParent<IDamageable>()?.DoDamage();
        }
    }

    private IEnumerator ReloadWeapon()
    {
        if (bulletsLeft == 0)
        {
            Log.Error(SniperController.CantReloadError);
            yield break;
        }

        needToReload = false;
        isReloading = true;
        anim?.SetTrigger("ReloadSniper");
        yield return Wait.Seconds(ReloadTime);
        isReloading = false;
    }

    private void ZoomAllCameras()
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
    }
}
