/*
 * Checks how a PlayerLocalData record reaches data.dat and comes back: SaveTick and
 * SaveNowIfRequested turn it into enciphered JSON and hand it to an ISaveFileWriter, and
 * GetSaveFromPath reads it again or moves an unreadable file aside. FullRecord fills a record,
 * AssertSameRecord compares two, and CountingWriter tells an attempted write from a skipped one.
 * The times given to SaveTick are seconds picked by each test, so nothing waits on a real clock.
 * Apart from the test without a password, the tests set up folder, key and session through
 * SaveTestEnvironment, which must exist before a record is made.
 */
using System.Text;
using Albedo.Engine.Diagnostics;
using GameData;
using GameResources;

namespace Albedo.Game.Tests.GameData;

public sealed class SaveFileTests
{
    /// <summary>
    /// Gives the fields values that differ from a fresh record's, so a field that is dropped or
    /// mixed up on the way to disk shows in AssertSameRecord. The entry for level 0 is changed in
    /// place, which relies on the fresh record already having one. The result is the current record
    /// of the session, because it comes from Fresh.
    /// </summary>
    private static PlayerLocalData FullRecord(SaveTestEnvironment env)
    {
        var data = env.Fresh();
        data.m_appVersion = "2.3.4";
        data.m_cloudSyncData.m_enabled = true;
        data.m_cloudSyncData.m_lastActivationTime = PackedTime.FromUtc(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        data.m_restored = true;
        data.m_tutorialMarkedAsDone = true;
        data.UnlockLevel(env.Hash(1), false, false);
        data.m_levelsData[env.Hash(0)].m_highScore = 12;
        data.m_levelsData[env.Hash(0)].m_attemptsCount = 4;
        // Has more digits than a float holds, so a writer that shortened the number would read
        // back as a different float.
        data.m_levelsData[env.Hash(0)].m_totalPlayTime = 73.123456f;
        data.m_levelsData[-5] = new PlayerLocalData.LevelData { m_highScore = 3 }; // a level another version ships
        data.m_currencyAmount = 1234;
        data.m_hcPurchaseMade = true;
        data.m_ignoreRatingPopup = true;
        data.m_showRatingLastTime = PackedTime.FromUtc(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        data.m_newGameoversRemainingBeforeShowGift = 7;
        data.m_skinsData.Add(new SkinsData.SerializableData(SkinsData.Type.Premium, 3));
        data.m_currentSkinData = new SkinsData.SerializableData(SkinsData.Type.Premium, 3);
        data.m_customLanguageSet = true;
        data.m_language = 22;
        return data;
    }

    /// <summary>
    /// Compares field by field, so a failure points at the field that was lost. A field added to
    /// the record has to be added here and in FullRecord too, or the round trip no longer covers
    /// it.
    /// </summary>
    private static void AssertSameRecord(PlayerLocalData expected, PlayerLocalData actual)
    {
        Assert.Equal(expected.m_appVersion, actual.m_appVersion);
        Assert.Equal(expected.m_cloudSyncData.m_enabled, actual.m_cloudSyncData.m_enabled);
        Assert.Equal(expected.m_cloudSyncData.m_lastActivationTime, actual.m_cloudSyncData.m_lastActivationTime);
        Assert.Equal(expected.m_restored, actual.m_restored);
        Assert.Equal(expected.m_tutorialMarkedAsDone, actual.m_tutorialMarkedAsDone);
        Assert.Equal(expected.m_levelsData.Keys, actual.m_levelsData.Keys); // same order too
        foreach (var (hash, level) in expected.m_levelsData)
        {
            var read = actual.m_levelsData[hash];
            Assert.Equal(level.m_highScore, read.m_highScore);
            Assert.Equal(level.m_attemptsCount, read.m_attemptsCount);
            Assert.Equal(level.m_totalPlayTime, read.m_totalPlayTime); // bit-exact float
        }

        Assert.Equal(expected.m_currentLevelGuidHash, actual.m_currentLevelGuidHash);
        Assert.Equal(expected.m_currencyAmount, actual.m_currencyAmount);
        Assert.Equal(expected.m_hcPurchaseMade, actual.m_hcPurchaseMade);
        Assert.Equal(expected.m_ignoreRatingPopup, actual.m_ignoreRatingPopup);
        Assert.Equal(expected.m_showRatingLastTime, actual.m_showRatingLastTime);
        Assert.Equal(expected.m_newGameoversRemainingBeforeShowGift, actual.m_newGameoversRemainingBeforeShowGift);
        Assert.Equal(expected.m_skinsData, actual.m_skinsData);
        Assert.Equal(expected.m_currentSkinData, actual.m_currentSkinData);
        Assert.Equal(expected.m_customLanguageSet, actual.m_customLanguageSet);
        Assert.Equal(expected.m_language, actual.m_language);
    }

    [Fact]
    public void A_written_save_reads_back_field_by_field()
    {
        // Wraps the real writer, so the test can count writes and still read a real file
        // afterwards.
        var writer = new CountingWriter();
        using var env = new SaveTestEnvironment(writer: writer);
        var data = FullRecord(env);
        // The save interval of a fresh record runs from 0, so a tick at 10 seconds is well past it
        // and writes.
        data.SaveTick(10f);
        // Written once; nothing is left waiting.
        Assert.True(data.SaveNowIfRequested());
        // SaveNowIfRequested also returns true when there is nothing to write, so its result alone
        // does not show that the tick had done the work. The count of one does.
        Assert.Equal(1, writer.Writes);

        string stored = File.ReadAllText(env.SavePath);
        Assert.DoesNotContain("m_currencyAmount", stored); // enciphered, not plain
        Assert.False(stored.EndsWith('\n'));
        PlayerLocalData.GetSaveFromPath(out var read);

        Assert.NotNull(read);
        AssertSameRecord(data, read);
        Assert.Equal(["data.dat"], env.SaveFiles());
    }

    /// <summary>
    /// Compares the deciphered file with ToJson, first for a full record and then for a shorter
    /// one. If the second write only overwrote the start of the file, the tail of the longer text
    /// would still be there.
    /// </summary>
    [Fact]
    public void Each_save_tick_writes_the_record_as_it_is_then_with_nothing_left_of_a_longer_one()
    {
        using var env = new SaveTestEnvironment();
        var data = FullRecord(env);
        data.SaveTick(10f);
        Assert.Equal(data.ToJson(), EncryptionManager.Decrypt(File.ReadAllText(env.SavePath)));

        // Dropping a level and the version makes the JSON shorter than what is on disk.
        data.m_levelsData.Remove(env.Hash(1));
        data.m_appVersion = null;
        // The record was edited through its fields, so the test requests the save itself. The tick
        // at 12 comes two seconds after the last write, past the one-second wait.
        data.RequestSave();
        data.SaveTick(12f);
        Assert.Equal(data.ToJson(), EncryptionManager.Decrypt(File.ReadAllText(env.SavePath)));
    }

    /// <summary>
    /// Pins the exact text, since saves already on disk depend on these names. Level hashes become
    /// string keys in the order they were added, a time that was never set is long.MinValue
    /// (-9223372036854775808), and a whole float such as 0 has no decimal point. A skin is written
    /// under both pairs of names, a/b and Type/Number, with the same values.
    /// </summary>
    [Fact]
    public void Json_is_compact_in_field_order_with_both_skin_names()
    {
        using var env = new SaveTestEnvironment();
        var data = new PlayerLocalData { m_appVersion = "1.0", m_currentLevelGuidHash = -42, m_currentSkinData = PlayerLocalData.DefaultSkin };
        data.m_levelsData[-42] = new PlayerLocalData.LevelData { m_highScore = 9, m_attemptsCount = 2, m_totalPlayTime = 1.5f };
        data.m_levelsData[7] = new PlayerLocalData.LevelData();
        data.m_skinsData.Add(PlayerLocalData.DefaultSkin);

        Assert.Equal(
            "{\"m_appVersion\":\"1.0\",\"m_cloudSyncData\":{\"m_enabled\":false,\"m_lastActivationTime\":-9223372036854775808,\"NeedFirebaseRealtimeDBInit\":false}," +
            "\"m_restored\":false,\"m_tutorialMarkedAsDone\":false," +
            "\"m_levelsData\":{\"-42\":{\"m_highScore\":9,\"m_attemptsCount\":2,\"m_totalPlayTime\":1.5},\"7\":{\"m_highScore\":0,\"m_attemptsCount\":0,\"m_totalPlayTime\":0}}," +
            "\"m_currentLevelGuidHash\":-42,\"m_currencyAmount\":0,\"m_hcPurchaseMade\":false,\"m_ignoreRatingPopup\":false," +
            "\"m_showRatingLastTime\":-9223372036854775808,\"m_newGameoversRemainingBeforeShowGift\":0," +
            "\"m_skinsData\":[{\"a\":0,\"b\":2,\"Type\":0,\"Number\":2}],\"m_currentSkinData\":{\"a\":0,\"b\":2,\"Type\":0,\"Number\":2}," +
            "\"m_customLanguageSet\":false,\"m_language\":0}",
            data.ToJson());
    }

    /// <summary>
    /// The input puts m_language first though it is written last, nests an object and an array
    /// inside an unknown member, and adds an unknown member inside a level. The reader has to skip
    /// each of these whole, or the members after them would be lost.
    /// </summary>
    [Fact]
    public void Reading_takes_any_order_ignores_unknown_members_and_keeps_defaults()
    {
        using var env = new SaveTestEnvironment();
        // Plain JSON (not enciphered) still loads: the cipher hands it through unchanged.
        File.WriteAllText(env.SavePath,
            "{\"m_language\":3,\"futureField\":{\"x\":[1,2]},\"m_currentSkinData\":{\"Type\":0,\"Number\":4,\"a\":0,\"b\":5}," +
            "\"m_levelsData\":{\"11\":{\"m_totalPlayTime\":2.25,\"extra\":true}},\"m_currencyAmount\":17}");

        PlayerLocalData.GetSaveFromPath(out var read);

        Assert.NotNull(read);
        Assert.Equal(3, read.m_language);
        Assert.Equal(17, read.m_currencyAmount);
        Assert.Equal(5, read.m_currentSkinData.Number); // the later of b / Number wins
        Assert.Equal(2.25f, read.m_levelsData[11].m_totalPlayTime);
        Assert.Equal(0, read.m_levelsData[11].m_highScore);
        Assert.Null(read.m_appVersion);
        Assert.Equal(long.MinValue, read.m_showRatingLastTime);
        Assert.Equal(long.MinValue, read.m_cloudSyncData.m_lastActivationTime);
        // A list absent from the file reads as an empty list, not null, so callers can go through
        // it without a check.
        Assert.Empty(read.m_skinsData);
    }

    /// <summary>
    /// Each entry turns the good stored text into a damaged one. The first two spoil the enciphered
    /// text. The other three ignore it and return plain text, which the cipher passes through, so
    /// there it is the JSON reader that has to refuse. "wrong type" and "not an object" are valid
    /// JSON, which shows that parsing alone is not enough.
    /// </summary>
    public static TheoryData<string, Func<string, string>> DamagedSaves => new()
    {
        { "truncated", s => s[..(s.Length / 2)] },
        { "garbage appended", s => s + "#!garbage\u00e9" },
        { "plain JSON cut short", _ => "{\"m_currencyAmount\":12,\"m_levelsData\":{" },
        { "wrong type", _ => "{\"m_currencyAmount\":\"lots\"}" },
        { "not an object", _ => "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_is_kept_aside_and_a_fresh_record_takes_its_place(string what, Func<string, string> damage)
    {
        using var env = new SaveTestEnvironment();
        FullRecord(env).SaveTick(10f);
        string damaged = damage(File.ReadAllText(env.SavePath));
        File.WriteAllText(env.SavePath, damaged);

        PlayerLocalData.GetSaveFromPath(out var read);
        Assert.Null(read);
        // The text passed last is only the failure message, so a failed case says which kind of
        // damage it was.
        Assert.True(env.Logs.Contains("[GameSave.PlayerLocalData.GetSaveFromPath] ", LogLevel.Error), what);

        var files = env.SaveFiles();
        // A single file means the save was moved, not copied: data.dat itself is gone, and the
        // fresh record cannot overwrite the player's old data.
        string aside = Assert.Single(files);
        Assert.StartsWith("data.dat.unreadable-", aside);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(env.Folder, aside)));
        Assert.True(env.Logs.Contains(aside));

        // Boot goes on with a fresh record; its first tick writes a new file and the old one stays.
        env.Fresh().SaveTick(1.5f);
        // SaveFiles sorts by name, so data.dat comes before the longer name that starts with it.
        Assert.Equal(["data.dat", aside], env.SaveFiles());
        PlayerLocalData.GetSaveFromPath(out var fresh);
        Assert.NotNull(fresh);
        // FullRecord had 1234, so 0 proves the new file was read and not the damaged one.
        Assert.Equal(0, fresh.m_currencyAmount);
    }

    [Fact]
    public void A_save_written_under_another_key_is_kept_aside_too()
    {
        using var env = new SaveTestEnvironment();
        FullRecord(env).SaveTick(10f);
        // Changes the key after the save was written, so the text on disk is intact but no longer
        // deciphers. The next SaveTestEnvironment sets its own key again in its constructor.
        EncryptionManager.Initialize("some-other-password", "another-salt-text");

        PlayerLocalData.GetSaveFromPath(out var read);

        Assert.Null(read);
        Assert.StartsWith("data.dat.unreadable-", Assert.Single(env.SaveFiles()));
    }

    /// <summary>
    /// Follows the one-second limit on writes through both of its cases: many changes that share
    /// one write, and a change made just after a write, which has to wait. The counts are checked
    /// on either side of each limit.
    /// </summary>
    [Fact]
    public void Ten_changes_in_a_second_give_one_write_and_a_later_change_waits_a_second()
    {
        var writer = new CountingWriter();
        using var env = new SaveTestEnvironment(writer: writer);
        var data = env.Fresh();
        float t = 0f;
        // Sixty frames at 1/60 second, with a change on frames 0, 6, 12 up to 54, which makes ten.
        // The last tick is at 59/60, about 0.98 seconds, still inside the first second.
        for (int i = 0; i < 60; i++, t += 1f / 60)
        {
            if (i % 6 == 0)
                data.AddCurrency(1, false);
            data.SaveTick(t);
        }

        // The fresh record's tick starts at 0, so the first write comes just after one second.
        Assert.Equal(0, writer.Writes);
        data.SaveTick(1.01f);
        Assert.Equal(1, writer.Writes);

        // The last write was at 1.01, so the ticks at 1.5 and 2.0 are 0.49 and 0.99 seconds after
        // it and must hold back. The one at 2.02 is 1.01 seconds after it and writes.
        data.AddCurrency(1, false);
        data.SaveTick(1.5f);
        data.SaveTick(2.0f);
        Assert.Equal(1, writer.Writes);
        data.SaveTick(2.02f);
        Assert.Equal(2, writer.Writes);

        for (float u = 2.1f; u < 10f; u += 0.1f)
            data.SaveTick(u);
        Assert.Equal(2, writer.Writes); // nothing requested, nothing written
    }

    [Fact]
    public void A_loaded_record_writes_at_its_first_tick_and_at_once_when_asked()
    {
        var writer = new CountingWriter();
        using var env = new SaveTestEnvironment(writer: writer);
        var data = env.Fresh();
        // Boot calls this on a record read from disk. After it the first tick writes even at time
        // 0, where a fresh record without the call waits out its first second.
        data.InitRuntimeValues();
        data.SaveTick(0f);
        Assert.Equal(1, writer.Writes);

        data.SetTutorialDone();
        // The last write was at time 0 and no time has passed since, so this shows that
        // SaveNowIfRequested does not wait out the second that SaveTick keeps to.
        Assert.True(data.SaveNowIfRequested());
        Assert.Equal(2, writer.Writes);
        Assert.True(data.SaveNowIfRequested()); // nothing requested: no write
        Assert.Equal(2, writer.Writes);
    }

    [Fact]
    public void An_idle_save_tick_allocates_nothing()
    {
        using var env = new SaveTestEnvironment();
        var data = env.Fresh();
        // These two ticks come before the measurement, so the write of the fresh record and
        // whatever is set up on first use are not counted. The cloud request is left waiting on
        // purpose, so the idle path is measured with one pending.
        data.SaveTick(2f); // writes the fresh record
        data.RequestCloudSaveDispatch();
        data.SaveTick(4f); // cloud not ready: the request waits

        // Counts this thread alone, so tests running beside this one do not disturb the figure.
        // The 600 frames cover almost ten seconds, enough to pass the one-second interval several
        // times.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
            data.SaveTick(4f + frame / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The waiting request goes once the cloud is ready, and only once; one the uploader refuses stays.
        int dispatched = 0;
        bool accepts = false;
        env.Services.CloudReadyToDispatch = () => true;
        env.Services.DispatchCloudSave = () => { dispatched++; return accepts; };
        // The uploader is called and returns false, so the request flag must survive for a later
        // tick. At 22 it returns true, which clears the flag, and the tick at 24 finds nothing to
        // send.
        data.SaveTick(20f);
        Assert.Equal(1, dispatched);
        Assert.True(data.m_cloudSaveDispatchRequested);
        accepts = true;
        data.SaveTick(22f);
        Assert.Equal(2, dispatched);
        data.SaveTick(24f);
        Assert.Equal(2, dispatched);
    }

    [Fact]
    public void Asking_whether_a_save_exists_logs_the_folders_name_not_the_path_through_the_users_home()
    {
        using var env = new SaveTestEnvironment();
        // The returned value is not used, since the log line is what is tested. No save has been
        // written, so the line says False.
        PlayerLocalData.SaveExists();
        string folder = Path.GetDirectoryName(env.SavePath)!;
        Assert.True(env.Logs.Contains("SaveExists:False in the data folder " + Path.GetFileName(folder)));
        // The sink was opened before the folder was configured, so this covers the lines logged
        // during setup as well as those of SaveExists.
        Assert.DoesNotContain(env.Logs.Lines, l => l.Line.Contains(folder));
    }

    /// <summary>
    /// The first write fails and the second succeeds. The request must outlive the failure, because
    /// no new change is made between the two ticks to raise it again.
    /// </summary>
    [Fact]
    public void A_failed_write_is_logged_kept_requested_and_retried_next_tick()
    {
        var writer = new CountingWriter { FailuresLeft = 1 };
        using var env = new SaveTestEnvironment(writer: writer);
        var data = env.Fresh();

        data.SaveTick(1.1f);
        Assert.Equal(1, writer.Writes);
        // CountingWriter logs only "Disk full", so this message comes from the record, which
        // reports what the failure means for the player.
        Assert.True(env.Logs.Contains("Progress is not being saved", LogLevel.Error));
        Assert.False(File.Exists(env.SavePath));

        // This is 1.1 seconds after the failed try, so the retry is due whether or not a failed
        // write counts towards the interval.
        data.SaveTick(2.2f);
        Assert.Equal(2, writer.Writes);
        // The retry went through: nothing is left waiting.
        Assert.True(data.SaveNowIfRequested());
        Assert.Equal(2, writer.Writes);
        PlayerLocalData.GetSaveFromPath(out var read);
        Assert.NotNull(read);
    }

    [Fact]
    public void The_real_writer_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var env = new SaveTestEnvironment();
        // An existing file makes the writer replace the target, not merely create it.
        File.WriteAllText(env.SavePath, "old");
        Assert.True(AtomicSaveFileWriter.Instance.TryWrite(env.SavePath, "new content"));
        Assert.Equal("new content", File.ReadAllText(env.SavePath));
        Assert.Equal(["data.dat"], env.SaveFiles());
    }

    /// <summary>
    /// Things that may sit at the temporary file's path when a save starts. An empty folder or a
    /// read-only file can be cleared away. A folder with content is left alone, and the writer then
    /// goes straight to data.dat and warns about it.
    /// </summary>
    public static TheoryData<string, Action<string>, string?, bool> TemporaryLeftovers => new()
    {
        // what, the leftover made at data.dat.tmp, the expected log, whether data.dat.tmp is still there after
        { "an empty folder", p => Directory.CreateDirectory(p), null, false },
        { "a folder with a file in it", p => File.WriteAllText(Path.Combine(Directory.CreateDirectory(p).FullName, "x"), "x"),
            "data.dat.tmp (a folder that is not empty) is in the way; writing through", true },
        { "a read-only file", p =>
            {
                // The file holds broken content and cannot be opened for writing, so the writer
                // has to remove or replace it. The Unix mode call is guarded because Windows does
                // not support it.
                File.WriteAllText(p, "half a save");
                File.SetAttributes(p, FileAttributes.ReadOnly);
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(p, UnixFileMode.UserRead);
            }, null, false },
    };

    [Theory]
    [MemberData(nameof(TemporaryLeftovers))]
    public void A_leftover_temporary_file_does_not_block_the_save(string what, Action<string> leave, string? expectedLog, bool leftoverStays)
    {
        using var env = new SaveTestEnvironment();
        var data = FullRecord(env);
        string temp = env.SavePath + ".tmp";
        leave(temp);

        // Saves twice, because a leftover that stays must not block the next save either. The
        // amounts 1001 and 1002 differ, so a read of the earlier file would fail the comparison.
        for (int tick = 1; tick <= 2; tick++)
        {
            data.m_currencyAmount = 1000 + tick;
            data.RequestSave();
            Assert.True(data.SaveNowIfRequested(), what);
            PlayerLocalData.GetSaveFromPath(out var read);
            Assert.NotNull(read);
            AssertSameRecord(data, read);
        }

        Assert.False(env.Logs.Contains("Could not write", LogLevel.Error), what);
        if (expectedLog is not null)
            Assert.True(env.Logs.Contains(expectedLog, LogLevel.Warning), what);
        // The leftover may be a folder or a file, so both are looked for. The line after it checks
        // that no temporary file under a longer, suffixed name was left behind.
        Assert.Equal(leftoverStays, Directory.Exists(temp) || File.Exists(temp));
        Assert.Empty(Directory.GetFiles(env.Folder, "data.dat.tmp-*"));
    }

    [Fact]
    public void A_folder_where_the_save_goes_is_named_as_what_blocks_the_write()
    {
        using var env = new SaveTestEnvironment();
        Directory.CreateDirectory(env.SavePath);
        var data = env.Fresh();
        data.RequestSave();
        Assert.False(data.SaveNowIfRequested());
        Assert.True(env.Logs.Contains($"Could not write {env.SavePath}: a folder of that name is in the way.", LogLevel.Error));
        // The system's own error for writing over a folder speaks of denied access, which would
        // send the reader looking at permissions. The log has to name the folder instead.
        Assert.False(env.Logs.Contains("Access", LogLevel.Error));
    }

    /// <summary>
    /// Runs the first-launch check for combinations of what is on disk and whether the marker is
    /// stored. A first launch leaves no data.dat behind, and a real save found then is renamed, so
    /// its content can still be recovered.
    /// </summary>
    [Theory]
    // what is on disk, whether the preferences hold the marker (set), whether it is a first launch, what the folder holds after
    [InlineData("a real save", true, true, "data.dat.first-launch-")]
    [InlineData("", true, true, null)]
    [InlineData("", false, true, null)]
    // Preferences without the marker (missing, damaged) beside a save are no fresh install: the save stays.
    [InlineData("a real save", false, false, "data.dat")]
    public void First_launch_moves_an_old_save_aside_instead_of_deleting_it(string content, bool markerStored, bool firstLaunch, string? left)
    {
        using var env = new SaveTestEnvironment();
        if (markerStored)
            PlayerLocalPrefs.Store.SetInt(PlayerLocalPrefs.FirstLaunchAfterInstall.PREFS_KEY, 1);
        File.WriteAllText(env.SavePath, content);

        Assert.Equal(firstLaunch, PlayerLocalData.HandleFirstLaunchAfterInstall());
        // SaveExists is asked after the check, so it tells whether data.dat is still in place.
        // This also separates a save that stayed from one moved aside, since both names start with
        // "data.dat".
        Assert.Equal(!firstLaunch, PlayerLocalData.SaveExists());
        var files = env.SaveFiles();
        if (left is null)
        {
            Assert.Empty(files);
        }
        else
        {
            Assert.StartsWith(left, Assert.Single(files));
            Assert.Equal(content, File.ReadAllText(Path.Combine(env.Folder, files[0])));
        }

        Assert.Equal(!firstLaunch, env.Logs.Contains("prefs.json is missing, but a save is here: not a first launch", LogLevel.Warning));
        // The check clears the marker and stores the preferences. That is why a second call
        // returns false: otherwise each later start would move the player's save aside again.
        Assert.False(PlayerLocalPrefs.FirstLaunchAfterInstall.IsTrue);
        Assert.True(File.Exists(Path.Combine(env.Folder, "prefs.json")));
        Assert.False(PlayerLocalData.HandleFirstLaunchAfterInstall());
    }

    /// <summary>
    /// Builds its session by hand, because SaveTestEnvironment would set a working password. The
    /// save must fail and leave no file, since the alternative would be progress written without
    /// the cipher.
    /// </summary>
    [Fact]
    public void Without_a_password_the_cipher_refuses_to_write_the_save()
    {
        string dir = Directory.CreateTempSubdirectory("albedo-save-").FullName;
        using var logs = new CapturingLogSink();
        using (var scope = new TestSession(dir))
        {
            PlayerLocalData.Configure(dir);
            scope.Session.PlayerDataServices = new PlayerDataServices();
            EncryptionManager.Initialize("", "0123456789-salt");
            Assert.False(EncryptionManager.PasswordSet);

            var data = PlayerLocalData.CreateFresh("1.0.0");
            scope.Session.PlayerData = data;
            data.RequestSave();
            Assert.False(data.SaveNowIfRequested());
        }

        // Looked at after the session is disposed, so a file written while it shuts down would be
        // caught as well.
        Assert.False(File.Exists(Path.Combine(dir, PlayerLocalData.SAVE_FILE_NAME)));
        Assert.True(logs.Contains("The password is empty", LogLevel.Error));
        Assert.True(logs.Contains("the save cipher has no usable password", LogLevel.Error));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Covers a record that mentions levels and a skin this level list does not have. The game must
    /// pick values it can use, yet leave the unknown entries in the record, so that the version
    /// which knows them finds them again.
    /// </summary>
    [Fact]
    public void A_save_from_a_newer_level_list_loads_and_plays_on()
    {
        using var env = new SaveTestEnvironment(levelCount: 5);
        var data = new PlayerLocalData { m_currentSkinData = new SkinsData.SerializableData(SkinsData.Type.Premium, 99) };
        data.m_levelsData[env.Hash(0)] = new PlayerLocalData.LevelData { m_highScore = 10 };
        data.m_levelsData[123456] = new PlayerLocalData.LevelData { m_highScore = 4 }; // removed since
        data.m_levelsData[env.Hash(2)] = new PlayerLocalData.LevelData { m_highScore = 13 }; // level 2 has no entry
        data.m_levelsData[654321] = new PlayerLocalData.LevelData();
        data.m_currentLevelGuidHash = 654321;
        // Written straight to disk in the saved format, so the loading path is tested without
        // SaveTick having touched the record.
        File.WriteAllText(env.SavePath, EncryptionManager.Encrypt(data.ToJson()));

        PlayerLocalData.GetSaveFromPath(out var read);
        Assert.NotNull(read);
        read.InitRuntimeValues();

        // The current level 654321 is not in the list, so the record moves to level index 2, the
        // further of the two shipped levels it has entries for. Level numbers count from 1, which
        // makes it number 3.
        Assert.Equal(env.Hash(2), read.GetCurrentLevelGuidHash());
        Assert.Equal(3, read.GetCurrentLevelNumber());
        // With ten-move solutions, a score of 10 is within the 11 moves for three stars and 13 is
        // within the 14 for two. Level 123456 has a score as well but adds nothing, as it is not
        // in the list.
        Assert.Equal(5, read.GetTotalStars()); // 3 + (no entry) 0 + 2
        Assert.True(env.Logs.Contains("654321"));

        // The other version's entries stay in the file.
        read.IncrementLevelAttemptsCount(env.Hash(2));
        // The attempt counted above requests the save, and a loaded record writes at its first
        // tick, even at time 0.
        read.SaveTick(0f);
        PlayerLocalData.GetSaveFromPath(out var again);
        Assert.Contains(123456, again!.m_levelsData.Keys);
        Assert.Contains(654321, again.m_levelsData.Keys);

        // An unknown skin shows as the default skin, logged once.
        Assert.Same(env.Services.PremiumSkins[0].m_visualProperties, read.GetCurrentVisualProperties());
        read.GetCurrentVisualProperties();
        Assert.Equal(1, env.Logs.Lines.Count(l => l.Line.Contains("Premium:99", StringComparison.Ordinal)));
        Assert.Equal(99, read.m_currentSkinData.Number); // the record itself keeps the other version's skin
    }

    /// <summary>
    /// The only entry is for an unknown level, so there is no shipped level to go back to.
    /// InitRuntimeValues then unlocks the first level and makes it current. Level 77 keeps its
    /// entry, but its score of 5 earns no stars.
    /// </summary>
    [Fact]
    public void A_save_naming_no_shipped_level_falls_back_to_the_first()
    {
        using var env = new SaveTestEnvironment(levelCount: 3);
        var data = new PlayerLocalData { m_currentLevelGuidHash = 77 };
        data.m_levelsData[77] = new PlayerLocalData.LevelData { m_highScore = 5 };

        data.InitRuntimeValues();

        Assert.Equal(env.Hash(0), data.GetCurrentLevelGuidHash());
        Assert.True(data.IsLevelUnlocked(env.Hash(0)));
        Assert.True(data.IsLevelUnlocked(77));
        Assert.Equal(0, data.GetTotalStars());
    }

    /// <summary>Counts writes and fails the first few, then writes for real.</summary>
    private sealed class CountingWriter : ISaveFileWriter
    {
        public int Writes { get; private set; }

        public int FailuresLeft { get; set; }

        public bool TryWrite(string path, string contents)
        {
            // Counted before the failure check, so Writes is the number of tries, failed ones
            // included.
            Writes++;
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                Log.Error("CountingWriter", "Disk full");
                return false;
            }

            return AtomicSaveFileWriter.Instance.TryWrite(path, contents);
        }
    }
}
