/*
 * Checks that a World stores features by type, one set per world, by filling two worlds side by
 * side.
 */
using Albedo.Engine.Hosting;

namespace Albedo.Engine.Tests.Hosting;

public sealed class WorldFeatureTests
{
    private sealed class Note(string text)
    {
        public string Text { get; } = text;
    }

    private sealed class Other;

    [Fact]
    public void Each_world_carries_its_own_feature_per_type()
    {
        var a = new World(1f / 60);
        var b = new World(1f / 60);
        try
        {
            Assert.Null(a.GetFeature<Note>());
            a.SetFeature(new Note("a"));
            b.SetFeature(new Note("b"));
            b.SetFeature(new Other());
            Assert.Equal("a", a.GetFeature<Note>()!.Text);
            Assert.Equal("b", b.GetFeature<Note>()!.Text);
            Assert.Null(a.GetFeature<Other>());
            // Setting null removes the feature, and only from this world; the other keeps its
            // note.
            a.SetFeature<Note>(null);
            Assert.Null(a.GetFeature<Note>());
            Assert.NotNull(b.GetFeature<Note>());
        }
        finally
        {
            // Runs even when an assertion throws, so neither world stays behind for later tests.
            a.Retire();
            b.Retire();
        }
    }
}
