using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.UI;

namespace Mawpole.Game.player;

/// <summary>
/// How long the player can run: running drains stamina (shown by a fill bar); when it is gone the
/// player is made to walk, gasping if the run began with nearly full breath, until the run key is
/// let go; walking refills it. Works after every frame, also while paused (nothing changes then,
/// as the frame time is 0).
/// </summary>
public sealed class PlayerStamina : Component
{
    public bool UseStamina;
    public float MaxStamina = 5f;
    public float CurrentStamina;
    public float RefillSpeed = 1f;
    public float DrainSpeed = 1f;
    public Image? sprintFill;

    private float lastStamina;
    private FirstPersonController firstPerson = null!;

    /// <summary>Stamina when the run key last went down.</summary>
    public float LastStamina => lastStamina;

    protected override void Awake()
    {
        if (!UseStamina)
        {
            SceneObject.Destroy(this);
        }
    }

    protected override void Start()
    {
        firstPerson = GetComponent<FirstPersonController>()!;
        CurrentStamina = MaxStamina;
    }

    public float GetClampedValue() => Math.Clamp(CurrentStamina / MaxStamina, 0f, 1f);

    protected override void LateUpdate()
    {
        if (GameInput.GetButtonDown("Run"))
        {
            lastStamina = CurrentStamina;
            return;
        }

        if (firstPerson.IsRunning())
        {
            if (CurrentStamina >= 0f)
            {
                SetFill();
                CurrentStamina -= Time.deltaTime * DrainSpeed;
            }
            else
            {
                firstPerson.SetWalkState(true, false);
                if (lastStamina > MaxStamina - 1.5f)
                {
                    firstPerson.PlayExhaustSound();
                }
            }
        }
        else if (GameInput.GetButtonUp("Run") && CurrentStamina < MaxStamina)
        {
            firstPerson.SetWalkState(true, true);
        }
        else if (firstPerson.CanRun() && CurrentStamina < MaxStamina)
        {
            CurrentStamina += Time.deltaTime * RefillSpeed;
            SetFill();
        }
    }

    private void SetFill()
    {
        if (sprintFill is not null)
        {
            sprintFill.fillAmount = GetClampedValue();
        }
    }
}
