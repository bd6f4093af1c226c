/*
 * Reads the engine's source as plain text and fails when its top folders depend on each other in a
 * circle. Arrows turns a set of paths and texts into folder pairs, after Code has blanked comments
 * and literals, and FindLoop searches those pairs depth first. One test runs this over the real
 * tree found by RepositoryRoot; the other feeds it two-file trees to show what counts as a use and
 * what does not.
 */
using System.Text.RegularExpressions;

namespace Mawpole.Engine.Tests;

/// <summary>
/// The engine's folders stack: none uses one that uses it back. An arrow A -> B is code under
/// src/Mawpole.Engine/A naming the namespace Mawpole.Engine.B: a using line, a qualified name, or
/// its own namespace line (the engine has no global usings; the same reading as tools/folder-arrows.sh).
/// </summary>
public partial class EngineFoldersTests
{
    [Fact]
    public void The_engine_folders_form_no_loop()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "Mawpole.Engine");
        // Build output is skipped by whole folder name, with separators on both sides, so a name
        // that merely contains obj or bin is kept. Paths are made relative and given forward
        // slashes, because Arrows splits on '/'.
        var files = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(engine, f).Replace('\\', '/'), File.ReadAllText(f)));

        var arrows = Arrows(files);

        // The reader sees the tree: the physics is built on the core.
        Assert.Contains(("Physics", "Core"), arrows);
        var loop = FindLoop(arrows);
        Assert.True(loop is null, $"engine folders loop: {loop}");
    }

    [Theory]
    [InlineData("A/X.cs", "using Mawpole.Engine.B;\nnamespace Mawpole.Engine.A;\nclass X { }", "A -> B -> A")]
    [InlineData("A/X.cs", "namespace Mawpole.Engine.A;\nclass X { Mawpole.Engine.B.Y? y; }", "A -> B -> A")]
    [InlineData("A/X.cs", "namespace Mawpole.Engine.A;\nclass X { void F() => B.Y.Go(); }", "A -> B -> A")]
    [InlineData("A/X.cs", "namespace Mawpole.Engine.A;\nclass X { Engine.B.Y? y; }", "A -> B -> A")]
    [InlineData("A/Part.cs", "namespace Mawpole.Engine.B;\npartial class Y { }", "A -> B -> A")]
    [InlineData("A/X.cs", "namespace Mawpole.Engine.A;\n// Y, B.Y and \"Mawpole.Engine.B\" in words only\nclass X { string s = \"Y\"; }", null)]
    [InlineData("B/Part.cs", "namespace Mawpole.Engine.A;\npartial class X { void F() => Y.Go(); }", null)]
    public void A_folder_that_names_one_that_uses_it_back_is_a_loop(string path, string text, string? loop)
    {
        // The first file always gives the arrow B -> A, so a loop appears exactly when the case's
        // own file adds A -> B. In the last case it only repeats B -> A, and Y is a class, not a
        // folder.
        var tree = new[] { ("B/Y.cs", "using Mawpole.Engine.A;\nnamespace Mawpole.Engine.B;\nclass Y : X { }"), (path, text) };

        Assert.Equal(loop, FindLoop(Arrows(tree)));
    }

    private static HashSet<(string From, string To)> Arrows(IEnumerable<(string Path, string Text)> files)
    {
        // The folder is the first part of the path. A file lying directly in the root counts under
        // its own file name, which no arrow can point to, as a matched name holds no dot.
        var code = files.Select(f => (From: f.Path.Split('/')[0], Text: Code(f.Text))).ToList();
        var folders = code.Select(f => f.From).ToHashSet();
        // Group 1 holds a name after Engine., group 2 a bare name before a dot. Bare names match
        // much ordinary code, such as a call on a class, so only names of known folders other than
        // the file's own are kept; the set drops repeats.
        return code
            .SelectMany(f => Named().Matches(f.Text)
                .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)
                .Where(to => to != f.From && folders.Contains(to))
                .Select(to => (f.From, to)))
            .ToHashSet();
    }

    /// <summary>The first loop found, as "A -> B -> A", or null.</summary>
    private static string? FindLoop(HashSet<(string From, string To)> arrows)
    {
        // Holds each folder ever entered, while path holds only the chain being followed now.
        var done = new HashSet<string>();
        var path = new List<string>();

        string? Visit(string folder)
        {
            // Must come before the check on done: a folder on the path is in done as well, and the
            // other order would miss every loop. Skip drops the way in, so a path of C, A, B that
            // meets A again gives A -> B -> A.
            if (path.IndexOf(folder) is var at and >= 0)
            {
                return string.Join(" -> ", path.Skip(at).Append(folder));
            }

            if (!done.Add(folder))
            {
                return null;
            }

            path.Add(folder);
            // Sorted, because a hash set promises no order and the same tree should report the
            // same loop.
            foreach (var (_, to) in arrows.Where(a => a.From == folder).OrderBy(a => a.To, StringComparer.Ordinal))
            {
                if (Visit(to) is { } loop)
                {
                    return loop;
                }
            }

            // Leaves the path but stays in done. Otherwise two folders that both use a third would
            // look like a loop.
            path.RemoveAt(path.Count - 1);
            return null;
        }

        // Starts from each folder that uses another, as loops need not be reachable from one
        // start. The query is lazy and stops at the first loop.
        return arrows.Select(a => a.From).Order(StringComparer.Ordinal).Select(Visit).FirstOrDefault(l => l is not null);
    }

    /// <summary>
    /// One pattern finds comments and literals from left to right, so a // inside a string starts
    /// no comment. A comment becomes a space, which keeps the words around it apart; a literal
    /// becomes an empty string.
    /// </summary>
    private static string Code(string text) => Comment().Replace(text, m => m.Value.StartsWith('/') ? " " : "\"\"");

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file; above the
        // drive's root the parent is null, which ends the search with an exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mawpole.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("no Mawpole.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Singleline lets a block comment run over line ends, taking the shortest match; a line
    /// comment still stops at the newline because it excludes that character itself.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)*'", RegexOptions.Singleline)]
    private static partial Regex Comment();

    // Engine.B or Mawpole.Engine.B (using and namespace lines too), or a bare B.X.
    [GeneratedRegex(@"(?<![\w.@])(?:(?:Mawpole\.)?Engine\.(\w+)|(\w+)\s*\.)")]
    private static partial Regex Named();
}
