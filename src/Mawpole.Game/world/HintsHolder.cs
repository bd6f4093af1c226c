using System.Globalization;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.UI;

namespace Mawpole.Game.world;

/// <summary>One hint: the objective of one stage of the night, where its marker floats, and how far the player still is.</summary>
public sealed class HintsHolder
{
    /// <summary>Margins the marker keeps from the screen's edges, in pixels; more at the bottom for its distance label.</summary>
    public const float SideMargin = 20f;
    public const float TopMargin = 20f;
    public const float BottomMargin = 50f;

    /// <summary>Within this many metres the objective counts as found.</summary>
    public const float ArriveDistance = 3f;

    public const float FarAway = 100f;

    public bool isAlreadyUsed;
    public bool isSkipped;
    public SceneObject? targetObj;
    public Vector3 offset;
    public float minX, maxX, minY, maxY;
    public float remainingDist = FarAway;

    /// <summary>What the player has to do at this stage, in one short line for the pause panel and the map.</summary>
    public string objective = string.Empty;

    /// <summary>
    /// A finer step within the stage, when it takes more than one thing (the axe and the door come
    /// before the oars); null or empty means the stage's own <see cref="objective"/>.
    /// </summary>
    public Func<string?>? step;

    /// <summary>
    /// Whether the player has really done this stage, read from the world (the key gone from the
    /// table, the chest opened). Without it, the count of stages passed decides.
    /// </summary>
    public Func<bool>? done;

    /// <summary>The line to show now: the step under way, else the stage's objective.</summary>
    public string Objective => step?.Invoke() is { Length: > 0 } now ? now : objective;

    /// <summary>Shows the marker and works out the area it may move in on this screen.</summary>
    public void InitHint(Image imageIndicator)
    {
        imageIndicator.SceneObject.SetActive(true);
        var r = imageIndicator.rectTransform.screenRect;
        var w = r.Width * 0.5f;
        var h = r.Height * 0.5f;
        minX = w + SideMargin;
        maxX = Screen.width - w - SideMargin;
        minY = h + BottomMargin;
        maxY = Screen.height - h - TopMargin;
        isAlreadyUsed = true;
    }

    /// <summary>Puts the marker over the objective (held inside the screen) and gives the distance as "12m".</summary>
    public void CheckHintPos(Camera playerCam, Image imageIndicator, out string distStatus)
    {
        var target = targetObj!.Transform.Position;
        var screen = playerCam.WorldToScreenPoint(target + offset);
        var x = screen.X;
        var y = screen.Y;

        // Behind the player the projection mirrors; send the marker to the side to turn towards.
        var eye = playerCam.Transform.Position;
        if (Vector3.Dot(target - eye, playerCam.Transform.Forward) < 0f)
        {
            x = x < Screen.width / 2 ? maxX : minX;
        }

        x = Math.Clamp(x, minX, MathF.Max(minX, maxX));
        y = Math.Clamp(y, minY, MathF.Max(minY, maxY));
        imageIndicator.rectTransform.position = new Vector2(x, y);

        remainingDist = MathF.Truncate(Vector3.Distance(eye, target));
        distStatus = remainingDist.ToString("0", CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>The player is there, or the objective is gone (taken, broken).</summary>
    public bool HasRechedDest()
    {
        if (remainingDist <= ArriveDistance || targetObj is not { IsAlive: true })
        {
            remainingDist = FarAway;
            return true;
        }

        return false;
    }
}
