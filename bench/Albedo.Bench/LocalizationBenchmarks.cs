using Albedo.Engine.Assets;
using BenchmarkDotNet.Attributes;
using TarnwickEngine.Localization;

namespace Albedo.Bench;

/// <summary>
/// The text table as boot reads it: every language file of content/loc parsed and checked, the table built
/// (read on the content worker while the window opens); and filling a text with a number.
/// </summary>
[MemoryDiagnoser]
public class LocalizationBenchmarks
{
    private LocalizationData _data = null!;
    private string _plural = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = LocalizationDataLoader.Load(ContentPaths.Localisation);
        var russian = _data.Find((int)Albedo.Engine.Platform.SystemLanguage.Russian)!;
        _plural = russian.m_content[Array.IndexOf(_data.m_keys, "Menus/LevelSelection/Attempts")];
    }

    [Benchmark]
    public int LoadTable() => LocalizationDataLoader.Load(ContentPaths.Localisation).m_languages.Length;

    [Benchmark]
    public string FormatPlural() => TextFormatter.Format(_plural, [21], _data.Find((int)Albedo.Engine.Platform.SystemLanguage.Russian)!.m_numbers, (int)Albedo.Engine.Platform.SystemLanguage.Russian);
}
