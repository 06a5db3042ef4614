/*
 * Regenerates the entity API in memory and compares it with the committed copy, so a changed
 * declaration without regenerated output fails here.
 */
using Marrowby.Tools.EcsGen;

namespace Marrowby.Game.Tests.Ecs;

public class GeneratedOutputTests
{
    internal static string RepoRoot()
    {
        // Climbs from the test binaries' folder towards the drive root until a folder holds the
        // solution file, so the result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Marrowby.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Marrowby.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void CommittedEntityApiMatchesTheDeclarations()
    {
        var root = RepoRoot();
        var expected = Generator.Generate(root);
        var committed = Generator.ReadCommitted(root);
        var hint = "run `dotnet run --project tools/EcsGen -- .` from the repository root and commit the result";
        // The paths must match in order as well as in content, and once they do, the lookup by
        // path in the loop below cannot miss.
        Assert.True(expected.Keys.SequenceEqual(committed.Keys),
            $"Generated files differ: missing [{string.Join(", ", expected.Keys.Except(committed.Keys))}], stale [{string.Join(", ", committed.Keys.Except(expected.Keys))}]; {hint}.");
        foreach (var (path, text) in expected)
            Assert.True(text == committed[path], $"{Generator.OutputFolder}/{path} is out of date; {hint}.");
    }

    [Fact]
    public void EveryGeneratedFileSaysItIsGenerated()
    {
        foreach (var (path, text) in Generator.Generate(RepoRoot()))
            Assert.True(text.StartsWith(CodeWriter.Header, StringComparison.Ordinal), path);
    }
}
