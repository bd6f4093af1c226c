using Mawpole.Engine.Core;
using Mawpole.Engine.Services.Ads;
using Mawpole.Engine.UI;
using Mawpole.Game.enemy;
using Mawpole.Game.player;

namespace Mawpole.Game.ui;

/// <summary>
/// The HUD (the touch buttons, the hint button and marker, the items held, the sound captions and
/// the crosshair) steps aside whenever something else has the whole screen: a panel over play, a
/// full-screen ad, the death camera, or the view through the rifle's scope. Nothing of it is ever
/// drawn over a panel.
/// </summary>
public sealed class HudVisibility : Component
{
    private static HudVisibility? s_Instance;

    /// <summary>The touch-control canvas, which also carries the hint button and marker and the items held.</summary>
    public Canvas? touchCanvas;

    private EnemyKillCam[] m_KillCams = [];
    private SniperController[] m_Rifles = [];
    private LegacySniper[] m_OldRifles = [];
    private bool m_Hidden;

    public static HudVisibility? Instance => Singleton.Alive(s_Instance);

    /// <summary>The HUD is hidden this frame.</summary>
    public static bool Hidden => Instance?.m_Hidden ?? false;

    protected override void Awake() => Singleton.TakeIfEmpty(ref s_Instance, this);

    protected override void Start()
    {
        m_KillCams = [.. SceneObject.FindObjectsOfType<EnemyKillCam>(includeInactive: true)];
        m_Rifles = [.. SceneObject.FindObjectsOfType<SniperController>(includeInactive: true)];
        m_OldRifles = [.. SceneObject.FindObjectsOfType<LegacySniper>(includeInactive: true)];
    }

    // After the frame's updates and before drawing; also while panels stop time.
    protected override void LateUpdate()
    {
        m_Hidden = FullScreenMoment();
        if (touchCanvas is { IsAlive: true } touch)
        {
            touch.Enabled = !m_Hidden;
        }

        if (SoundCaptions.Instance?.GetComponent<Canvas>() is { } captions)
        {
            captions.Enabled = !m_Hidden;
        }
    }

    /// <summary>Something has the whole screen: a panel, a full-screen ad, the death camera or the scope.</summary>
    public bool FullScreenMoment()
    {
        if (UIManager.Instance is { } ui
            && (ui.PausePanel.ActiveSelf || ui.ControlsPanel.ActiveSelf || ui.MapPanel.ActiveSelf || ui.GameOverPanel.ActiveSelf
                || ui.settingsPanel is { SceneObject.ActiveSelf: true }))
        {
            return true;
        }

        if (GameEngine.Current?.FindSystem<AdSystem>()?.FullScreen is not null)
        {
            return true;
        }

        foreach (var cam in m_KillCams)
        {
            if (cam.IsAlive && cam.deathCam is { IsAlive: true } view && view.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        foreach (var rifle in m_Rifles)
        {
            if (rifle.IsAlive && rifle.isZooming && rifle.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        foreach (var rifle in m_OldRifles)
        {
            if (rifle.IsAlive && rifle.isZooming && rifle.SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}
