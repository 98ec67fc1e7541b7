using System.Runtime.InteropServices;
using Albedo.Engine.Diagnostics;
using Albedo.Engine.RaylibBackend;

namespace Albedo.Smoke.Tests;

public sealed class AlsaMessagesTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("albedo-alsa-").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [Fact]
    public void AlsaComplaintsArriveFormattedInsteadOfOnTheTerminal()
    {
        Assert.True(AlsaMessages.Install(), "ALSA's error hook could not be set (bash scripts/setup.sh installs libasound2)");

        // An unknown device name makes ALSA format a message with the name in it (a %s argument).
        var said = AlsaMessages.Collect(() =>
        {
            if (snd_pcm_open(out nint pcm, "albedo-no-such-device", 0, 0) == 0)
                snd_pcm_close(pcm);
        });

        Assert.Contains(said, line => line.Contains("Unknown PCM albedo-no-such-device", StringComparison.Ordinal) && line.Contains("pcm.c:", StringComparison.Ordinal));

        // Outside a collection a message goes to the log's sinks, but not to the console.
        using (var capture = new CapturingLogSink())
        {
            if (snd_pcm_open(out nint pcm, "albedo-no-such-device-2", 0, 0) == 0)
                snd_pcm_close(pcm);
            Assert.True(capture.Contains("Unknown PCM albedo-no-such-device-2", LogLevel.Warning), string.Join("\n", capture.Lines));
        }
    }

    [XvfbFact]
    public void WithoutASoundCardTheTerminalShowsOneLineAndTheLogKeepsTheRest()
    {
        // The plain ALSA configuration, not the null device the other runs use: on a machine without a
        // sound card, it is the one that complains.
        var result = ProgramRunner.Run(["--frames", "10", "--data-dir", _tmp], underXvfb: true, env => env["ALSA_CONFIG_PATH"] = null);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("ALSA lib", result.Stderr + result.Stdout);
        string log = string.Join("\n", Directory.GetFiles(Path.Combine(_tmp, "logs")).Select(File.ReadAllText));
        if (result.Stderr.Contains("running silent", StringComparison.Ordinal))
            Assert.Contains("[RaylibAudioBackend] The sound library (ALSA) wrote", log);
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [DllImport("libasound.so.2")]
    private static extern int snd_pcm_close(nint pcm);
}
