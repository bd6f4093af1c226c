using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Tweening;
using Mawpole.Engine.UI;
using Mawpole.Game.services;

namespace Mawpole.Game.world;

/// <summary>
/// Points the way for a player who is lost: the hint button plays a rewarded ad, and the reward
/// puts a marker over the next objective with the distance beneath it, until the player gets
/// there. The hints are one per stage of the night, in the order the stages are passed; each
/// passed stage is reported here, so a hint for something already done is never offered.
/// </summary>
public sealed class HintManager : Component
{
    /// <summary>Seconds the button takes to come back after a marker was reached.</summary>
    public const float ButtonFadeIn = 3f;

    private static ref HintManager? s_Instance => ref W.s_Instance;

    public static HintManager? Instance => Singleton.Alive(s_Instance);

    /// <summary>A marker is shown and follows its objective.</summary>
    public bool isActive;

    public Camera playerCam = null!;
    public Button hintButton = null!;

    /// <summary>The marker; its first child carries the distance label.</summary>
    public Image hintIndicator = null!;

    /// <summary>The furthest hint offered so far (only grows).</summary>
    public int currentHint = -1;

    public List<HintsHolder?> hintHolders = [];
    public Text? distText;

    /// <summary>The stage passed last (only grows).</summary>
    public int skipCount = -1;

    // The hint the marker follows. A reward that finds nothing left to offer moves currentHint
    // past the list, and the marker must go on following what it showed, not read past the end.
    private int m_Following = -1;

    public HintsHolder? Following => isActive && m_Following >= 0 && m_Following < hintHolders.Count ? hintHolders[m_Following] : null;

    protected override void Awake() => Singleton.TakeIfEmpty(ref s_Instance, this);

    protected override void Start()
    {
        hintIndicator.SceneObject.SetActive(false);
        distText = hintIndicator.SceneObject.Children.Count > 0 ? hintIndicator.SceneObject.Children[0].GetComponent<Text>() : null;
    }

    /// <summary>The hint button: a rewarded ad, and a hint when it has been watched.</summary>
    public void ViewHintAd() => MonetizationManager.Instance?.ShowRewarded(RewardHint);

    /// <summary>
    /// The reward: the hint of the stage the player is at, the first one not yet passed. A marker
    /// reached before its stage was done (the chest found but still locked) is offered again, so a
    /// hint never runs ahead of what the player has actually done. When no stage is left, nothing
    /// new is shown, a marker already up keeps following its objective, and the button stays
    /// hidden: there is nothing left to watch an ad for.
    /// </summary>
    internal void RewardHint()
    {
        var offered = StageIndex;
        if (offered >= 0)
        {
            hintHolders[offered]!.InitHint(hintIndicator);
        }

        currentHint = offered >= 0 ? Math.Max(currentHint, offered) : hintHolders.Count;
        hintButton.SceneObject.SetActive(false);
        if (offered >= 0)
        {
            m_Following = offered;
            isActive = true;
        }
    }

    /// <summary>
    /// Index of the stage the player is at: the first one not done, by its own test where it has
    /// one, else by the count of stages passed; -1 once all are.
    /// </summary>
    public int StageIndex
    {
        get
        {
            for (var i = 0; i < hintHolders.Count; i++)
            {
                if (hintHolders[i] is { } hint && !(hint.done?.Invoke() ?? (i <= skipCount || hint.isSkipped)))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>The stage the player is at, or null once every stage is passed.</summary>
    public HintsHolder? CurrentStage => StageIndex is var i and >= 0 ? hintHolders[i] : null;

    /// <summary>The goal of the stage the player is at, in one line; empty once every stage is passed.</summary>
    public string CurrentObjective => CurrentStage?.Objective ?? string.Empty;

    /// <summary>A stage of the night is passed: its hint, if not offered yet, never will be.</summary>
    public void SkipHintIfNotUsed()
    {
        skipCount++;
        if (skipCount < hintHolders.Count && hintHolders[skipCount] is { isAlreadyUsed: false } hint)
        {
            hint.isSkipped = true;
        }
    }

    // Also while paused: the marker stays over its objective behind the pause panel.
    protected override void LateUpdate()
    {
        if (!isActive || Following is not { } hint)
        {
            return;
        }

        if (hint.HasRechedDest())
        {
            hintIndicator.SceneObject.SetActive(false);
            isActive = false;
            if (m_Following == hintHolders.Count - 1)
            {
                return;
            }

            hintButton.SceneObject.SetActive(true);
            if (hintButton.targetGraphic is { } look)
            {
                Tweens.Complete(look);
                var alpha = look.alpha;
                look.alpha = 0f;
                look.TweenAlpha(alpha, ButtonFadeIn);
            }

            return;
        }

        hint.CheckHintPos(playerCam, hintIndicator, out var text);
        if (distText is not null)
        {
            distText.text = text;
        }
    }

    private static WorldState W => EngineWorld.Get<WorldState>();

    private sealed class WorldState
    {
        public HintManager? s_Instance;
    }
}
