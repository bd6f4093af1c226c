/*
 * Checks the world's fixed layout by comparing the coordinates in WorldSites with the heights
 * TerrainShape gives for them. No scene or host is started, so a failure points to the site data
 * or the terrain function. Sites are handled as flat points, where the Y of a Vector2 is the
 * world's Z.
 */
using System.Numerics;
using Mawpole.Game.content;
using Mawpole.Game.scenes;

namespace Mawpole.Game.Tests.scenes;

public class WorldLayoutTests
{
    [Fact]
    public void The_start_point_stands_just_above_the_ground()
    {
        var ground = TerrainShape.Height(WorldSites.PlayerStart.X, WorldSites.PlayerStart.Z);
        // Only the difference counts, so reshaping the terrain under the start means moving
        // PlayerStart.Y with it.
        Assert.InRange(WorldSites.PlayerStart.Y - ground, 0.85f, 1.0f);
    }

    [Fact]
    public void Every_site_is_dry_land_and_the_lake_and_jetty_end_are_under_water()
    {
        foreach (var (name, where) in WorldSites.Named)
        {
            Assert.True(TerrainShape.Height(where.X, where.Y) > WorldSites.WaterLevel + 0.5f, name);
        }

        Assert.True(TerrainShape.Height(WorldSites.LakeCentre.X, WorldSites.LakeCentre.Y) < WorldSites.WaterLevel - 3f);
        // The boat's spot needs only to be below the water level, while the lake's centre must be
        // more than 3 below it.
        Assert.True(TerrainShape.Height(WorldSites.Boat.X, WorldSites.Boat.Y) < WorldSites.WaterLevel);
    }

    [Fact]
    public void The_creature_lures_from_more_than_150_m_and_the_road_leads_the_way_the_player_faces()
    {
        Assert.True(Vector2.Distance(WorldSites.Flat(WorldSites.PlayerStart), WorldSites.CreatureClearing) > 150f);
        var roadDir = Vector2.Normalize(WorldSites.Road[2] - WorldSites.Road[1]);
        // Only the second road segment, from point 1 to point 2, is compared; between unit
        // directions 0.95 allows about 18 degrees.
        Assert.True(Vector2.Dot(roadDir, WorldSites.Flat(WorldSites.StartForward)) > 0.95f);
    }

    [Fact]
    public void Trails_stay_walkable_without_cliffs()
    {
        foreach (var trail in WorldSites.Trails.Append(WorldSites.Road))
        {
            for (var i = 0; i + 1 < trail.Length; i++)
            {
                var a = trail[i];
                var b = trail[i + 1];
                // Each segment is sampled in equal steps of at least 2: a length of 7 gives 3
                // steps of about 2.33. Below 2 the count is 0, so the inner loop is skipped and
                // never divides by it.
                var steps = (int)(Vector2.Distance(a, b) / 2f);
                for (var s = 0; s < steps; s++)
                {
                    var p = Vector2.Lerp(a, b, s / (float)steps);
                    var q = Vector2.Lerp(a, b, (s + 1) / (float)steps);
                    var rise = MathF.Abs(TerrainShape.Height(q.X, q.Y) - TerrainShape.Height(p.X, p.Y));
                    var run = Vector2.Distance(p, q);
                    // The limit holds uphill and downhill alike, as the rise is absolute: 1 over a
                    // run of 2 gives 0.5 and passes, 1.3 gives 0.65 and fails.
                    Assert.True(rise / run < 0.6f, $"slope {rise / run:F2} at {p}");
                }
            }
        }
    }
}
