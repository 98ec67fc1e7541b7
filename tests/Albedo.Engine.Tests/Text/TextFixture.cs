using Albedo.Engine.Text;

namespace Albedo.Engine.Tests.Text;

/// <summary>One engine over the shipped fonts for every text test (opening the fonts is the slow part).</summary>
public sealed class TextFixture : IDisposable
{
    public TextFixture()
    {
        Engine = new SkiaTextEngine();
    }

    public SkiaTextEngine Engine { get; }

    public void Dispose() => Engine.Dispose();
}

[CollectionDefinition(Name)]
public sealed class TextCollection : ICollectionFixture<TextFixture>
{
    public const string Name = "Text";
}
