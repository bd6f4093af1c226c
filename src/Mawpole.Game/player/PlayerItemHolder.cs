using Mawpole.Engine.Audio;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Game.audio;

namespace Mawpole.Game.player;

/// <summary>
/// What the player holds: the flashlight (at the start) or the rifle, never both. Putting the
/// rifle away while the bolt is being worked is refused; taking the flashlight clicks it on.
/// <see cref="ChangeItem"/> is the on-screen switch's action; the rig's switch binding (Q, the
/// pad's right bumper) does the same.
/// </summary>
public sealed class PlayerItemHolder : Component
{
    public SceneObject playerSniper = null!;
    public SceneObject flashLight = null!;
    public AudioClip? flashlightClip;
    public SniperController sniper = null!;

    /// <summary>The input rig's switch button, read only while the player is in control of a running game.</summary>
    public string switchButton = "Switch";

    /// <summary>The player; the switch key waits while the intro or a cut-scene has control.</summary>
    public FirstPersonController? firstPerson;

    protected override void Start()
    {
        sniper = playerSniper.GetComponent<SniperController>()!;
        playerSniper.SetActive(false);
        flashLight.SetActive(true);
    }

    protected override void Update()
    {
        if (Time.timeScale != 1f || firstPerson is { CanControl: false })
        {
            return;
        }

        if (GameInput.GetButtonDown(switchButton))
        {
            ChangeItem();
        }
    }

    public void ChangeItem()
    {
        if (playerSniper.ActiveSelf && sniper.CanChangeSniper())
        {
            playerSniper.SetActive(false);
            flashLight.SetActive(true);
            AudioManager.Instance?.PlaySfx(flashlightClip, true, 1f);
        }
        else if (flashLight.ActiveSelf)
        {
            flashLight.SetActive(false);
            playerSniper.SetActive(true);
        }
    }
}
