/*
 * Checks what the engine reports about the machine: a persistent device identifier, a model name,
 * a version and the system language. The identifier and model tests write small files into a
 * temporary folder and build DeviceInfo on top of them, so a second instance has nothing but the
 * disk to learn from. The language tests call SystemLanguageMapper directly, with locale names or
 * a fake environment, and so do not depend on the settings of the machine that runs them. A
 * capturing sink records log lines, which lets a test require a warning as well as a value.
 */
using System.Globalization;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Platform;

namespace Albedo.Engine.Tests.Platform;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    private readonly CapturingLogSink _log = new();
    private readonly DataFolder _folder;

    /// <summary>
    /// The console switch is static and so outlives this instance; Dispose turns it back on for
    /// whatever runs next.
    /// </summary>
    public DeviceInfoTests()
    {
        Log.SetConsoleEnabled(false);
        _folder = DataFolder.Resolve(_tmp.Path);
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
        _tmp.Dispose();
    }

    [Fact]
    public void TheIdentifierIsStableAcrossInstances()
    {
        string first = new DeviceInfo(_folder).DeviceUniqueIdentifier;
        string second = new DeviceInfo(_folder).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        // The file must hold the same identifier that was returned. Trim lets the file end in a
        // line break without failing the comparison.
        Assert.Equal(first, File.ReadAllText(_tmp.File(DeviceInfo.DeviceIdFileName)).Trim());
    }

    /// <summary>
    /// Each row breaks the form of 32 lowercase hex digits in its own way: no text, words,
    /// uppercase digits, and 31 digits instead of 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void ADamagedIdentifierFileIsReplacedAndLogged(string content)
    {
        File.WriteAllText(_tmp.File(DeviceInfo.DeviceIdFileName), content);

        string id = new DeviceInfo(_folder).DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // A further instance returning the same identifier shows that the replacement was written
        // to disk, not just held in memory.
        Assert.Equal(id, new DeviceInfo(_folder).DeviceUniqueIdentifier);
        Assert.True(_log.Contains("damaged", LogLevel.Warning));
    }

    [Fact]
    public void TheModelComesFromTheProductNameOrIsDesktop()
    {
        // The line break at the end of the file must not reach the model name. A file holding
        // nothing but white space counts as having no name, like an absent one, and gives
        // "Desktop".
        File.WriteAllText(_tmp.File("product_name"), "ThinkPad X1\n");
        Assert.Equal("ThinkPad X1", new DeviceInfo(_folder, productNamePath: _tmp.File("product_name")).DeviceModel);
        Assert.Equal("Desktop", new DeviceInfo(_folder, productNamePath: _tmp.File("absent")).DeviceModel);

        File.WriteAllText(_tmp.File("blank"), " \n");
        Assert.Equal("Desktop", new DeviceInfo(_folder, productNamePath: _tmp.File("blank")).DeviceModel);
    }

    [Fact]
    public void TheVersionDropsBuildMetadataAndFallsBackTo100()
    {
        string version = DeviceInfo.ReadVersion(typeof(DeviceInfo).Assembly);
        // Build metadata is the part of a version after a plus sign, so 1.2.3+abc would have to
        // come back as 1.2.3.
        Assert.DoesNotContain("+", version, StringComparison.Ordinal);
        Assert.NotEmpty(version);
        Assert.Equal("1.0.0", DeviceInfo.ReadVersion(null));
    }

    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("af_ZA", SystemLanguage.Afrikaans)]
    [InlineData("fr_CA.UTF-8@euro", SystemLanguage.French)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("eu_ES", SystemLanguage.Basque)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("iw_IL", SystemLanguage.Hebrew)]
    [InlineData("id", SystemLanguage.Indonesian)]
    [InlineData("vi_VN", SystemLanguage.Vietnamese)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hr_HR", SystemLanguage.SerboCroatian)]
    [InlineData("bs_BA", SystemLanguage.SerboCroatian)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("nn_NO", SystemLanguage.Norwegian)]
    [InlineData("no", SystemLanguage.Norwegian)]
    [InlineData("uk_UA", SystemLanguage.Ukrainian)]
    [InlineData("fil_PH", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    public void LocalesMapToLanguageCodes(string? locale, SystemLanguage expected)
    {
        Assert.Equal(expected, SystemLanguageMapper.FromLocale(locale));
    }

    [Fact]
    public void LanguageCodesKeepTheirStoredNumbers()
    {
        // The numbers are a stored format, so inserting or reordering members would change the
        // meaning of values already saved. The values checked here run from 0 to 42, and the count
        // of 43 catches an added or removed member.
        Assert.Equal(0, (int)SystemLanguage.Afrikaans);
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(31, (int)SystemLanguage.SerboCroatian);
        Assert.Equal(39, (int)SystemLanguage.Vietnamese);
        Assert.Equal(40, (int)SystemLanguage.ChineseSimplified);
        Assert.Equal(41, (int)SystemLanguage.ChineseTraditional);
        Assert.Equal(42, (int)SystemLanguage.Unknown);
        Assert.Equal(43, Enum.GetValues<SystemLanguage>().Length);
    }

    /// <summary>
    /// The rows fix the precedence: LC_ALL beats LC_MESSAGES, which beats LANG, and an empty
    /// variable counts as unset. LANGUAGE is a colon-separated list tried ahead of them, where an
    /// unknown entry is skipped, so "xx:ja" gives Japanese. When the locale itself is "C", LANGUAGE
    /// is ignored, so "pl" with LC_ALL=C gives English.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, SystemLanguage> Environments => new()
    {
        // LANGUAGE, LC_ALL, LC_MESSAGES, LANG
        { null, null, null, "de_DE.UTF-8", SystemLanguage.German },
        { null, null, "fr_FR", "de_DE", SystemLanguage.French },
        { null, "it_IT", "fr_FR", "de_DE", SystemLanguage.Italian },
        { "pl:en", null, null, "de_DE", SystemLanguage.Polish },
        { "xx:ja", null, null, "de_DE", SystemLanguage.Japanese },
        { "pl", "C", null, "de_DE", SystemLanguage.English },
        { null, "", "", "es_ES", SystemLanguage.Spanish },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void TheEnvironmentPicksTheLanguageLikeGettext(string? language, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        // Replaces the process environment, which is shared by tests running in parallel and
        // differs between machines.
        string? Env(string name) => name switch
        {
            "LANGUAGE" => language,
            "LC_ALL" => lcAll,
            "LC_MESSAGES" => lcMessages,
            "LANG" => lang,
            _ => null,
        };

        Assert.Equal(expected, SystemLanguageMapper.FromEnvironment(Env));
    }

    [Fact]
    public void WithoutLocaleVariablesTheUiCultureAnswers()
    {
        // The culture is consulted once the lookup has returned null for the variables. The
        // invariant culture names no language and is expected to give English.
        Assert.Equal(SystemLanguage.Korean, SystemLanguageMapper.FromEnvironment(_ => null, new CultureInfo("ko-KR")));
        Assert.Equal(SystemLanguage.English, SystemLanguageMapper.FromEnvironment(_ => null, CultureInfo.InvariantCulture));
    }
}
