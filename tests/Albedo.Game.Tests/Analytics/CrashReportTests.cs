/*
 * Boots the whole game on a temporary data folder, makes one component throw in its updates, and
 * checks what that leaves on disk and in the log. Three games use the folder one after another:
 * the first leaves two reports, one for the caught exception and one from WriteFatal, the second
 * has to warn about them, and the third has to stay silent. Their order therefore matters, and the
 * first two save the local preferences before they end.
 */
using Albedo.Engine.Diagnostics;
using Albedo.Engine.Scenes;
using GameNetworking;

namespace Albedo.Game.Tests.Analytics;

public sealed class CrashReportTests
{
    /// <summary>A component of the test that fails in every Update.</summary>
    private sealed class Failing : Component
    {
        public int Updates;

        protected override void Update()
        {
            // Counted before the throw, so a failing frame still counts; after it the line would
            // not be reached.
            Updates++;
            throw new InvalidOperationException("the board fell over on purpose");
        }
    }

    /// <summary>
    /// A component that throws in every frame: the game goes on, one report is written (not one a frame) with the
    /// exception and where it was caught, the version, the screen and the last log lines; the next start names
    /// the report in its log, once.
    /// </summary>
    [Fact]
    public void A_failing_update_writes_one_report_and_the_next_start_names_it()
    {
        string dir = TestGame.NewDataDir();
        try
        {
            var recent = new RecentLogLines();
            // The sink is added before the boot and also handed to it, so the lines logged during
            // the run are there for the report to quote.
            Log.AddSink(recent);
            string reportPath;
            try
            {
                using var game = TestGame.Boot(saveDir: dir, recentLog: recent);
                Log.Info("CrashReportTests", "a line just before the failure");
                var failing = new GameObject("Failing").AddComponent<Failing>();
                game.Step(30);
                // Of 30 stepped frames 29 must reach Update, which leaves room for one frame in
                // which the new component does not run yet.
                Assert.True(failing.Updates >= 29, "the frame loop went on");
                Assert.True(game.Controller.IsPlayable);
                Assert.Equal(1, CrashlyticsManager.Instance!.ReportsWritten);
                var reports = CrashReport.List(Path.Combine(dir, "logs"));
                // Single fails on none as well as on two, so some thirty equal failures must have
                // ended in one file.
                reportPath = Assert.Single(reports);
                Assert.Matches(@"crash-\d{8}-\d{6}-\d{3}\.txt$", reportPath);
                string text = File.ReadAllText(reportPath);
                Assert.Contains("exception: caught in Failing.Update; the game went on", text, StringComparison.Ordinal);
                Assert.Contains("System.InvalidOperationException: the board fell over on purpose", text, StringComparison.Ordinal);
                Assert.Contains("version: " + game.Session.Boot.ApplicationVersion, text, StringComparison.Ordinal);
                Assert.Contains("screen: GameScene", text, StringComparison.Ordinal);
                Assert.Contains("last log lines:", text, StringComparison.Ordinal);
                Assert.Contains("[CrashReportTests] a line just before the failure", text, StringComparison.Ordinal);
                Assert.True(game.Logs.Contains("[CrashlyticsManager.Report] A crash report is in " + reportPath, LogLevel.Error));

                // The process's last chance writes its report too.
                string? fatal = CrashlyticsManager.Instance.WriteFatal(new OutOfMemoryException("gone"));
                Assert.NotNull(fatal);
                Assert.Contains("exception: not handled; the game ended", File.ReadAllText(fatal), StringComparison.Ordinal);
                global::GameData.PlayerLocalPrefs.Save();
            }
            finally
            {
                // The log is static and outlives this test, so the sink comes off even when an
                // assertion fails.
                Log.RemoveSink(recent);
            }

            // Listed again only now, because WriteFatal added a second report; the last entry is
            // the one the next start has to name.
            string newest = CrashReport.List(Path.Combine(dir, "logs"))[^1];
            using (var again = TestGame.Boot(saveDir: dir))
            {
                Assert.True(again.Logs.Contains("Earlier runs left 2 crash reports; the newest is " + newest, LogLevel.Warning));
                global::GameData.PlayerLocalPrefs.Save();
            }
            using (var third = TestGame.Boot(saveDir: dir))
                Assert.False(third.Logs.Contains("crash report", LogLevel.Warning));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
