namespace Mawpole;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    public string Scene { get; init; } = Game.scenes.SceneNames.MainMenu;

    public int Seed { get; init; } = 1;

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The size came from --window; otherwise the window opens at the size it was left at.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Run this many frames, then quit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the frame at <see cref="At"/> seconds of play, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    public float At { get; init; }

    public bool Headless { get; init; }

    public bool Benchmark { get; init; }

    /// <summary>Hold the gameplay view at this named place (a debug aid for screenshots); null plays normally.</summary>
    public string? ViewSite { get; init; }

    /// <summary>Stage this moment of the story once the night has begun (a debug aid for screenshots); null plays normally.</summary>
    public string? StoryMoment { get; init; }

    /// <summary>Where remote configuration comes from; null falls back to the environment.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>How the house ad networks answer ("fail", "Orvia=nofill", ...); null is normal.</summary>
    public string? Ads { get; init; }

    /// <summary>Write every sound of the game as WAV files into this folder, then quit.</summary>
    public string? ExportSounds { get; init; }

    /// <summary>Write every frame's input and what the night came to into this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recording's input back and say whether the night came to the same.</summary>
    public string? Replay { get; init; }

    /// <summary>An authoring command to run on the scene, then quit.</summary>
    public string? Tool { get; init; }

    /// <summary>The object <see cref="Tool"/> acts on; null means every root object.</summary>
    public string? ToolTarget { get; init; }
}
