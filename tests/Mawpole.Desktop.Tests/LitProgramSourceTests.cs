using System.Text.RegularExpressions;
using Mawpole.Rendering;

namespace Mawpole.Desktop.Tests;

/// <summary>
/// The lit program as written for each set of lights: its pixels read no uniform but the
/// texture (and the fires' lights, when a fire reaches the draw), since the software rasteriser
/// fetches every uniform a pixel reads lane by lane; and every in-between a pixel reads is one
/// its corners hand on, with the same type and qualifier, so each set links.
/// </summary>
public partial class LitProgramSourceTests
{
    [GeneratedRegex(@"^\s*(flat\s+)?(in|out)\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Varying();

    [GeneratedRegex(@"^\s*uniform\s+\w+\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex Uniform();

    public static TheoryData<int, int, int, bool, bool, bool> Sets => new()
    {
        { 1, 1, 0, true, true, false },
        { 1, 1, 0, true, true, true },
        { 1, 0, 0, true, false, false },
        { 1, 2, 3, true, true, false },
        { 0, 0, 2, true, true, true },
        { 0, 0, 0, true, true, false },
        { 0, 0, 0, false, true, false },
        { 0, 0, 0, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Pixels_read_only_their_texture_and_what_the_corners_hand_on(int directional, int spots, int points, bool lit, bool post, bool far)
    {
        var fragment = LitProgramSource.Fragment(directional, spots, points, lit, post, far);
        var allowed = lit && points > 0 ? new[] { "texture0", "lightPos", "lightDir", "lightColor" } : ["texture0"];
        foreach (Match u in Uniform().Matches(fragment))
        {
            Assert.Contains(u.Groups[1].Value, allowed);
        }

        foreach (var instanced in new[] { false, true })
        {
            var vertex = LitProgramSource.Vertex(instanced, directional, spots, points, lit, post, far);
            var outs = Varying().Matches(vertex).Where(static m => m.Groups[2].Value == "out")
                .ToDictionary(static m => m.Groups[4].Value, static m => (m.Groups[1].Success, m.Groups[3].Value));
            var ins = Varying().Matches(fragment).Where(static m => m.Groups[2].Value == "in").ToList();
            Assert.NotEmpty(ins);
            foreach (var i in ins)
            {
                var name = i.Groups[4].Value;
                Assert.True(outs.TryGetValue(name, out var o), $"The pixels read {name}, which no corner writes");
                Assert.Equal((i.Groups[1].Success, i.Groups[3].Value), o);
                Assert.Matches(@"\b" + name + @"\s*=", vertex);
            }
        }

        // Each light is read by name, once per kind it is of.
        Assert.Equal(lit ? directional : 0, Regex.Count(fragment, @"wrapped\(n, moonDir\d\)"));
        Assert.Equal(lit ? spots : 0, Regex.Count(fragment, @"smoothstep\(spotCone\d"));
        Assert.Equal(!far, fragment.Contains("texture(texture0"));
    }
}
