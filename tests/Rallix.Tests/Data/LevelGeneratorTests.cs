/*
 * Regenerates the level files into a temporary folder of its own and compares each generated JSON
 * file, as text, with the file at the same relative path in the content folder beside the tests.
 */
using Rallix.Tools.LevelGenerator;

namespace Rallix.Tests.Data;

public sealed class LevelGeneratorTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rallix-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_generator_reproduces_the_committed_level_files_from_their_seeds()
    {
        LevelWriter.Write(_dir, LevelWriter.LevelCount);
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(_dir, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(_dir, file);
            // A generated file with no committed counterpart fails the test too, because
            // ReadAllText throws when the path does not exist.
            Assert.True(File.ReadAllText(file) == File.ReadAllText(Path.Combine(shipped, relative)),
                $"{relative} differs from what the generator makes; run the generator and commit its output");
        }
    }
}
