/*
 * Measures the layout of one text per parameter value, with the engine's caches either emptied
 * before each call or left filled. Setup lays the text out once, so CachedLayout finds its entry
 * from the first call.
 */
using Albedo.Engine.Text;
using BenchmarkDotNet.Attributes;

namespace Albedo.Bench;

/// <summary>Label layout: a cold layout of a 30-character label (cache cleared each time) and a cached lookup.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private static readonly TextSettings Label = TextSettings.Default with
    {
        FontSize = 36f, Width = 420f, Height = 120f, HorizontalAlignment = HorizontalAlignment.Center,
    };

    /// <summary>
    /// Copies Label and changes only the sizing, so the two cold benchmarks differ in the size
    /// search between 12 and 60 alone.
    /// </summary>
    private static readonly TextSettings AutoSized = Label with { AutoSize = true, MinSize = 12f, MaxSize = 60f };

    private SkiaTextEngine _engine = null!;

    [Params("Collect every cube, win level", "<color=#FFD000>Level 12</color> <sprite=\"Lumite\" index=0> 250", "مرحبا بالعالم، المستوى 12")]
    public string Text { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new SkiaTextEngine();
        _engine.Layout(Text, Label);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public TextLayout ColdLayout()
    {
        // Clearing is part of the measured time, and without it every call after the first would
        // be a cache lookup.
        _engine.ClearCaches();
        return _engine.Layout(Text, Label);
    }

    [Benchmark]
    public TextLayout ColdAutoSizedLayout()
    {
        _engine.ClearCaches();
        return _engine.Layout(Text, AutoSized);
    }

    [Benchmark(Baseline = true)]
    public TextLayout CachedLayout() => _engine.Layout(Text, Label);
}
