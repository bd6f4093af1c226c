namespace Mawpole.Game.ui;

/// <summary>How the night plays: as the story tells it, or with a monster that listens and paces its hunt.</summary>
public enum Difficulty
{
    /// <summary>The night as it was written: the monster only sees, and comes when the story or a spawn volume sends it.</summary>
    Story,

    /// <summary>The monster also hears what the player does, and something keeps its pressure rising and falling.</summary>
    Hunted,
}
