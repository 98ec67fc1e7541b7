/*
 * Checks the conversion between decibels and linear gain, then the mixer built on that scale:
 * groups form a tree under Master, and exposed names set a group's level through SetFloat. Tests
 * write levels by name and read the result back as GetFloat decibels or as a group's Gain.
 */
using Albedo.Engine.Audio;
using Albedo.Engine.Diagnostics;

namespace Albedo.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the console is muted before each one and
    /// Dispose turns it back on, even after a failed assertion.
    /// </summary>
    public AudioMixerTests() => Log.SetConsoleEnabled(false);

    public void Dispose()
    {
        _log.Dispose();
        Log.SetConsoleEnabled(true);
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. At -80 and below it is 0, and above 20 dB it stays at
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]
    public void DecibelsToLinear(float db, float linear) => Assert.Equal(linear, AudioDecibels.ToLinear(db), 1e-4f);

    /// <summary>
    /// Zero, negative and NaN gains have no usable logarithm and map to the -80 floor; 1e-6 would
    /// be -120 and is raised to it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(1e-6f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(1000f, 20f)]
    public void LinearToDecibels(float linear, float db) => Assert.Equal(db, AudioDecibels.ToDecibels(linear), 1e-3f);

    [Fact]
    public void TheDefaultMixerHasMusicAndEffectsUnderMasterWithTheirExposedVolumes()
    {
        var mixer = AudioMixer.CreateDefault();
        var music = mixer.FindGroup("Music")!;
        var effects = mixer.FindGroup("Effects")!;

        Assert.Same(mixer.Master, music.Parent);
        Assert.Same(mixer.Master, effects.Parent);

        Assert.True(mixer.SetFloat("musicAttenuationVolume", -80f));
        Assert.True(mixer.SetFloat("sfxAttenuationVolume", -6.0206f));
        Assert.True(mixer.GetFloat("musicAttenuationVolume", out float musicDb));
        Assert.Equal(-80f, musicDb);
        // Compared without tolerance: -80 must mean true silence, not the 0.0001 the formula would
        // give.
        Assert.Equal(0f, music.Gain);
        Assert.Equal(0.5f, effects.Gain, 1e-4f);
        Assert.Equal(1f, mixer.Master.Gain);
    }

    [Fact]
    public void AGroupsGainMultipliesTheLevelsOfAllItsParents()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var themes = mixer.AddGroup("Themes", music);
        mixer.ExposeVolume("master", mixer.Master);
        mixer.ExposeVolume("music", music);
        mixer.ExposeVolume("themes", themes);

        mixer.SetFloat("master", -6.0206f);
        mixer.SetFloat("music", -6.0206f);
        mixer.SetFloat("themes", -20f);
        // Master 0.5 × music 0.5 × themes 0.1 = 0.025; music itself stops at 0.5 × 0.5 = 0.25.
        Assert.Equal(0.025f, themes.Gain, 1e-4f);
        Assert.Equal(0.25f, music.Gain, 1e-4f);

        // Silencing a parent silences everything below it.
        mixer.SetFloat("music", -80f);
        Assert.Equal(0f, themes.Gain);
        Assert.Equal(0.5f, mixer.Master.Gain, 1e-4f);
    }

    [Fact]
    public void LevelsAreClampedAndUnknownNamesChangeNothing()
    {
        var mixer = AudioMixer.CreateDefault();

        mixer.SetFloat("musicAttenuationVolume", -500f);
        Assert.True(mixer.GetFloat("musicAttenuationVolume", out float low));
        Assert.Equal(-80f, low);
        mixer.SetFloat("musicAttenuationVolume", float.NaN);
        Assert.True(mixer.GetFloat("musicAttenuationVolume", out float nan));
        Assert.Equal(-80f, nan);

        // The default mixer exposes no "masterVolume", so both calls return false, Master keeps
        // gain 1 and SetFloat logs an error.
        Assert.False(mixer.SetFloat("masterVolume", -10f));
        Assert.False(mixer.GetFloat("masterVolume", out _));
        Assert.Equal(1f, mixer.Master.Gain);
        Assert.True(_log.Contains("[AudioMixer.SetFloat]", LogLevel.Error));
    }
}
