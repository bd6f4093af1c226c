/*
 * Checks the small data types and rules that rendering builds on: mesh limits, texture pixels,
 * text measuring, fog distance and clip rectangles. Each test stands alone and needs no running
 * engine, but the fog test resets the static RenderSettings first so that it reads the defaults.
 */
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;

namespace Mawpole.Engine.Tests.Rendering;

public class RenderDataTests
{
    [Fact]
    public void A_mesh_refuses_more_vertices_than_16_bit_indices_reach_and_indices_outside_it()
    {
        Assert.Throws<ArgumentException>(() => new Mesh { Vertices = new Vector3[Mesh.MaxVertices + 1] });
        var m = new Mesh { Vertices = new Vector3[3] };
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next list fails because
        // two indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => m.Triangles = [0, 1]);
        m.Triangles = [0, 1, 2];
        Assert.Equal(1, m.TriangleCount);
    }

    [Fact]
    public void A_terrain_chunk_too_fine_for_one_mesh_is_refused()
    {
        Assert.Throws<ArgumentException>(() =>
            ProceduralMeshes.TerrainChunk((_, _) => 0f, (_, _) => Vector4.One, 0f, 0f, 512f, 1f));
    }

    [Fact]
    public void Texture_pixels_round_trip_and_apply_marks_them_for_upload()
    {
        var t = new Texture(4, 2);
        var v = t.Version;
        t.SetPixel(3, 1, new Vector4(1f, 0.5f, 0f, 1f));
        // Outside the 4 x 2 texture, so it must be ignored. Clamped to the edge, it would land on
        // (3, 1) and turn the 0.5 read back below into 1.
        t.SetPixel(9, 9, Vector4.One);
        t.Apply();
        Assert.NotEqual(v, t.Version);
        var p = t.GetPixel(3, 1);
        Assert.Equal(1f, p.X);
        Assert.Equal(0.5f, p.Y, 0.01f);
        Assert.Equal(Vector4.Zero, t.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("", 20f, 0f, 0f)]
    [InlineData("abcd", 20f, 44f, 24f)]
    [InlineData("ab\nabcdef", 10f, 33f, 24f)]
    public void The_headless_text_measure_is_close_to_a_sans_font(string text, float size, float width, float height)
    {
        // The expected sizes come from 0.55 of the font size per character of the longest line and
        // 1.2 per line: "ab\nabcdef" at 10 gives 6 x 5.5 = 33 wide and 2 x 12 = 24 high.
        var s = new ApproximateTextMeasurer().Measure(text, size);
        Assert.Equal(width, s.X, 0.01f);
        Assert.Equal(height, s.Y, 0.01f);
    }

    [Fact]
    public void Fog_hides_everything_beyond_the_distance_where_less_than_one_level_shows()
    {
        RenderSettings.Reset();
        var d = RenderSettings.FogHideDistance;
        // Squared exponential fog falls to 1/255 where density times distance is √(ln 255), about
        // 2.354.
        var shows = MathF.Exp(-MathF.Pow(RenderSettings.fogDensity * d, 2f));
        Assert.Equal(1f / 255f, shows, 1e-4f);
        Assert.InRange(d, 55f, 90f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 5f, 5f, 10f, 10f, 5f, 5f, 5f, 5f)]
    [InlineData(0f, 0f, 10f, 10f, 20f, 20f, 5f, 5f, 20f, 20f, 0f, 0f)]
    public void Clip_rectangles_overlap_to_their_common_part(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh,
        float x, float y, float w, float h) =>
        Assert.Equal(new UiRect(x, y, w, h), new UiRect(ax, ay, aw, ah).Intersect(new UiRect(bx, by, bw, bh)));
}
