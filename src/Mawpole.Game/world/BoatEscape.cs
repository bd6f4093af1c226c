using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;
using Mawpole.Game.core;
using Mawpole.Game.enemy;
using Mawpole.Game.player;
using Mawpole.Game.ui;

namespace Mawpole.Game.world;

/// <summary>
/// The rowing boat at the jetty: the way out. It will not be boarded while the monster is about;
/// with the oars it takes the player away and the night is won.
/// </summary>
public sealed class BoatEscape : Component, IInteractable
{
    public const string MonsterNearLine = "As long as that bloody beast is next to me, I can't come aboard!";
    public const string EscapeLine = "Fuck yeah, I can Escape Now";
    public const string NoOarsLine = "Oh God, Why the Oars are missing!\nHow come I'm not lucky today?";
    public const string WorstDayLine = "This is the worst day of my life!";
    public const string DoSomethingLine = "Something has to be done!";

    public bool canEscape;
    public Outline? outline;

    protected override void Start()
    {
        // The usable part may sit under the hull it belongs to; the rim is the hull's.
        outline = GetComponent<Outline>() ?? GetComponentInParent<Outline>();
        if (outline is not null)
        {
            outline.Enabled = false;
        }
    }

    /// <summary>Boarded (or put away): a rim on the hull would otherwise stay lit through the ending.</summary>
    protected override void OnDisable() => ChainOutline.Set(outline, false);

    public void OnRaycastEnter() => ChainOutline.Set(outline, true);

    public void OnRaycastExit() => ChainOutline.Set(outline, false);

    public void OnInteract()
    {
        var subtitles = SubtitlesManager.Instance;
        if (EnemyManager.Instance?.EnemyIsActive() == true)
        {
            subtitles?.ShowSubtitle(MonsterNearLine, 3f, 0f, 3f, null);
            return;
        }

        if (canEscape)
        {
            GamePlayHandler.Instance?.GameWon();
            SceneObject.SetActive(false);
            subtitles?.ShowSubtitle(EscapeLine, 4f, 0f, 3f, null);
            return;
        }

        // Chosen now: what the player has heard by the time they find the boat bare.
        var heardHer = EventsManager.Instance?.isEventTriggered(EventType.OnFemaleGettingKilled) ?? false;
        var followUp = heardHer ? WorstDayLine : DoSomethingLine;
        subtitles?.ShowSubtitle(NoOarsLine, 4f, 0f, 3f, () => SubtitlesManager.Instance?.ShowSubtitle(followUp, 3f, 0f, 3f, null));
    }
}
