using System.Numerics;
using Mawpole.Engine.Animation;

namespace Mawpole.Game.content;

/// <summary>The escape chain's clips: the chest's lid swinging open, and the axe's blows on the cabin door.</summary>
public static class ChainClips
{
    public const string ChestOpenName = "ChestOpen";
    public const string DoorBlowName = "DoorBlow";

    /// <summary>The blows land at these times; the last one breaks the door.</summary>
    public const float FirstBlow = 0.25f;
    public const float SecondBlow = 0.75f;
    public const float BreakAt = 1.15f;

    /// <summary>The lid (child "Lid", hinged at the back) lifts a little, swings back past upright and settles.</summary>
    public static MotionClip ChestOpen()
    {
        var clip = new MotionClip(ChestOpenName);
        clip.SetRotationKeys("Lid",
        [
            (0f, Vector3.Zero),
            (0.18f, new Vector3(-6f, 0f, 0f)),
            (0.35f, new Vector3(-4f, 0f, 0f)),
            (1.05f, new Vector3(-112f, 0f, 0f)),
            (1.3f, new Vector3(-104f, 0f, 0f)),
            (1.45f, new Vector3(-106f, 0f, 0f)),
        ]);
        return clip;
    }

    /// <summary>
    /// Three blows of the axe on a door at rest at <paramref name="restPosition"/> and
    /// <paramref name="restEuler"/> (its local pose): each jolts it inwards (along
    /// <paramref name="inwards"/>, in its parent's space) and rattles it; the first two call
    /// "PlayAxeBlow", the third "BreakTheDoor".
    /// </summary>
    public static MotionClip DoorBlow(Vector3 restPosition, Vector3 restEuler, Vector3 inwards)
    {
        var clip = new MotionClip(DoorBlowName);
        var p = restPosition;
        var r = restEuler;
        clip.SetPositionKeys(string.Empty,
        [
            (0f, p),
            (FirstBlow, p),
            (FirstBlow + 0.05f, p + (inwards * 0.035f)),
            (FirstBlow + 0.2f, p),
            (SecondBlow, p),
            (SecondBlow + 0.05f, p + (inwards * 0.05f)),
            (SecondBlow + 0.22f, p + (inwards * 0.01f)),
            (BreakAt, p),
            (BreakAt + 0.1f, p),
        ], linear: true);
        clip.SetRotationKeys(string.Empty,
        [
            (0f, r),
            (FirstBlow, r),
            (FirstBlow + 0.05f, r + new Vector3(1.2f, 0f, 0.8f)),
            (FirstBlow + 0.12f, r + new Vector3(-0.5f, 0f, -0.4f)),
            (FirstBlow + 0.2f, r),
            (SecondBlow, r),
            (SecondBlow + 0.05f, r + new Vector3(2f, 0f, -1.4f)),
            (SecondBlow + 0.14f, r + new Vector3(-0.8f, 0f, 0.6f)),
            (SecondBlow + 0.22f, r),
            (BreakAt, r),
            (BreakAt + 0.1f, r),
        ], linear: true);
        clip.AddEvent(FirstBlow, "PlayAxeBlow");
        clip.AddEvent(SecondBlow, "PlayAxeBlow");
        clip.AddEvent(BreakAt, "BreakTheDoor");
        return clip;
    }
}
