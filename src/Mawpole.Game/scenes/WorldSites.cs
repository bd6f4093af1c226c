using System.Numerics;

namespace Mawpole.Game.scenes;

/// <summary>
/// Where everything of the night stands, in one place, so that the world builder, the story, the
/// hints and the tests all point at the same spots. Ground-level positions (y is filled from the
/// terrain by <see cref="content.TerrainShape.At"/>). The map spans 0..1000 m on X and Z.
/// </summary>
public static class WorldSites
{
    /// <summary>Where the intro puts the player (capsule centre) and the way they face.</summary>
    public static readonly Vector3 PlayerStart = new(813.89f, 75.539f, 849.13f);

    public const float PlayerStartYaw = -125f;

    /// <summary>The way the player faces at the start, flat on the ground.</summary>
    public static Vector3 StartForward => new(MathF.Sin(PlayerStartYaw * MathF.PI / 180f), 0f, MathF.Cos(PlayerStartYaw * MathF.PI / 180f));

    public static Vector3 StartRight => new(MathF.Cos(PlayerStartYaw * MathF.PI / 180f), 0f, -MathF.Sin(PlayerStartYaw * MathF.PI / 180f));

    /// <summary>The parked car, on the verge to the player's right.</summary>
    public static Vector2 Car => Flat(PlayerStart) + (Flat(StartRight) * 3.6f) + (Flat(StartForward) * 1.5f);

    /// <summary>The dirt road: from behind the car, past the start, down into the forest to a turning place.</summary>
    public static readonly Vector2[] Road =
    [
        new(900f, 910f),
        new(813.89f, 849.13f),
        new(740f, 797f),
        new(680f, 745f),
    ];

    /// <summary>The clearing where something roars in the woods and lures the player on (over 150 m from the start).</summary>
    public static readonly Vector2 CreatureClearing = new(655f, 655f);

    /// <summary>The camp by the caravan: camp fire, radio, the body's place, and the key on the table.</summary>
    public static readonly Vector2 KillingSite = new(540f, 500f);

    public static readonly Vector2 Caravan = new(548f, 492f);

    /// <summary>The caravan's tow bar points at the fire.</summary>
    public const float CaravanYaw = -47f;

    public static readonly Vector2 CampFire = new(533f, 506f);

    public static readonly Vector2 Radio = new(536f, 497f);

    public static readonly Vector2 BodyPlace = new(545f, 508f);

    public static readonly Vector2 Key = new(530f, 495f);

    /// <summary>Where the launched caravan comes down: in the middle of a shallow pond by the camp.</summary>
    public static readonly Vector2 CaravanLanding = new(575f, 455f);

    /// <summary>The pond's water level (its edge is <see cref="content.TerrainShape.PondRadius"/> metres out, a little less).</summary>
    public const float PondLevel = 58.3f;

    /// <summary>An old shed in the trees south of the camp, with the locked chest inside.</summary>
    public static readonly Vector2 Shed = new(470f, 420f);

    /// <summary>The shed's open front looks back up the trail from the rock fall.</summary>
    public const float ShedYaw = 36.9f;

    /// <summary>The chest's place: on the shed floor at the back, right of the workbench.</summary>
    public static readonly Vector2 Chest = Local(Shed, ShedYaw, 0.55f, -0.6f);

    /// <summary>The wooden cabin whose door the axe breaks; the oars lean inside.</summary>
    public static readonly Vector2 Cabin = new(420f, 610f);

    /// <summary>The cabin faces the lake trail, south-west: its door is in the middle of that wall.</summary>
    public const float CabinYaw = -140f;

    public static readonly Vector2 CabinDoor = Local(Cabin, CabinYaw, 0f, 2.5f);

    /// <summary>The oars lean in the back corner, across the room from the door.</summary>
    public static readonly Vector2 Oars = Local(Cabin, CabinYaw, -0.4f, -2.15f);

    /// <summary>The lake, its water level, the jetty and the rowing boat.</summary>
    public static readonly Vector2 LakeCentre = new(250f, 330f);

    public const float LakeRadius = 120f;

    public const float WaterLevel = 52f;

    public static readonly Vector2 JettyShore = new(313f, 433f);

    public static readonly Vector2 JettyEnd = new(302f, 415f);

    /// <summary>The rowing boat, moored alongside the jetty's end where it can be reached from the planks.</summary>
    public static readonly Vector2 Boat = JettyEnd + (Vector2.Normalize(JettyShore - JettyEnd) * 1.6f) + (Vector2.Normalize(new Vector2(JettyEnd.Y - JettyShore.Y, JettyShore.X - JettyEnd.X)) * 1.4f);

    /// <summary>The boulders above the path between the camp and the shed.</summary>
    public static readonly Vector2 Boulders = new(500f, 455f);

    /// <summary>The way the path runs past the boulders, towards the shed.</summary>
    public static readonly Vector2 BouldersDownhill = Vector2.Normalize(new Vector2(485f, 440f) - new Vector2(510f, 470f));

    /// <summary>The side of the path the bank of stones rises on (across the path, up the slope).</summary>
    public static readonly Vector2 BouldersUphill = new(-BouldersDownhill.Y, BouldersDownhill.X);

    /// <summary>The trails a player follows in the dark, in the order of the night.</summary>
    public static readonly Vector2[][] Trails =
    [
        [new(680f, 745f), new(670f, 700f), CreatureClearing],
        [CreatureClearing, new(610f, 590f), new(570f, 540f), KillingSite],
        [KillingSite, new(510f, 470f), Boulders, new(485f, 440f), Shed],
        [Shed, new(440f, 490f), new(425f, 560f), Cabin],
        [Cabin, new(370f, 540f), new(330f, 470f), JettyShore],
    ];

    /// <summary>Where the camp's way to the rock fall is shut until the caravan's blast: across the trail, 20 m out of the camp.</summary>
    public static Vector2 BlockAt => Trails[2][0] + (Vector2.Normalize(Trails[2][1] - Trails[2][0]) * 20f);

    /// <summary>Along the windthrow, the way it runs where it crosses the trail (square to it).</summary>
    public static Vector2 BlockAcross => Vector2.Normalize(new Vector2(Trails[2][1].Y - Trails[2][0].Y, Trails[2][0].X - Trails[2][1].X));

    /// <summary>Half the width of the gap the trail makes in the windthrow, which the camp's thicket fills until the blast.</summary>
    public const float BlockGapHalf = 5f;

    /// <summary>
    /// The windthrow: a belt of storm-felled trees and bramble from the north ridge to the south
    /// ridge, between the camp and the woods of the shed, the cabin and the lake. The trail from
    /// the camp to the rock fall is the one way through it (the segment after
    /// <see cref="WindthrowGapAfter"/>); no other trail or the road crosses it.
    /// </summary>
    public static readonly Vector2[] Windthrow =
    [
        new(478f, 990f),
        new(488f, 640f),
        new(500f, 548f),
        new(514f, 500f),
        BlockAt + (BlockAcross * BlockGapHalf),
        BlockAt - (BlockAcross * BlockGapHalf),
        new(538f, 472f),
        new(552f, 440f),
        new(548f, 380f),
        new(552f, 10f),
    ];

    /// <summary>The windthrow's segment from this point to the next is the trail's gap.</summary>
    public const int WindthrowGapAfter = 4;

    /// <summary>The windthrow's segments from ridge to ridge, the trail's gap left out: each one's ends, length and direction (of unit length).</summary>
    public static IEnumerable<(Vector2 From, Vector2 To, float Length, Vector2 Direction)> WindthrowSegments()
    {
        for (var s = 0; s + 1 < Windthrow.Length; s++)
        {
            if (s == WindthrowGapAfter)
            {
                continue;
            }

            var a = Windthrow[s];
            var b = Windthrow[s + 1];
            var len = Vector2.Distance(a, b);
            yield return (a, b, len, (b - a) / len);
        }
    }

    /// <summary>Open ground around each site, kept free of trees (centre, radius in metres).</summary>
    public static readonly (Vector2 Centre, float Radius)[] Clearings =
    [
        (Car, 14f),
        (CreatureClearing, 18f),
        (KillingSite, 24f),
        (Shed, 10f),
        (Cabin, 16f),
        (JettyShore, 12f),
    ];

    /// <summary>The sites named for hints, tests and the map, with their ground positions.</summary>
    public static IReadOnlyList<(string Name, Vector2 Where)> Named { get; } =
    [
        ("Car", Car),
        ("CreatureClearing", CreatureClearing),
        ("KillingSite", KillingSite),
        ("Shed", Shed),
        ("Cabin", Cabin),
        ("Jetty", JettyShore),
    ];

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The way a yaw (degrees) faces, flat on the ground.</summary>
    public static Vector2 Facing(float yawDegrees) => new(MathF.Sin(yawDegrees * MathF.PI / 180f), MathF.Cos(yawDegrees * MathF.PI / 180f));

    /// <summary>A point given in the frame of something at <paramref name="centre"/> turned by <paramref name="yawDegrees"/> (x right, z front).</summary>
    public static Vector2 Local(Vector2 centre, float yawDegrees, float x, float z)
    {
        var f = Facing(yawDegrees);
        var r = new Vector2(f.Y, -f.X);
        return centre + (r * x) + (f * z);
    }

    /// <summary>Distance from a point to the nearest road or trail segment.</summary>
    public static float DistanceToPath(Vector2 p)
    {
        var best = DistanceToPolyline(p, Road);
        foreach (var t in Trails)
        {
            best = MathF.Min(best, DistanceToPolyline(p, t));
        }

        return best;
    }

    public static float DistanceToPolyline(Vector2 p, Vector2[] line)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
        }

        return best;
    }
}
