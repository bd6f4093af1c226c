namespace Mawpole.Game.ui;

/// <summary>One line of the back story and how long it stays on screen.</summary>
public record struct StoryData(string storyLine, float skipTime);
