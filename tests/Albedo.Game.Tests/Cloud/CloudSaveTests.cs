using System.Diagnostics;
using System.Text;
using Albedo.Engine.Diagnostics;
using GameData;
using GameNetworking;
using GameUI;
using TarnwickEngine.UI;
using FetchStatus = GameNetworking.FirebaseStorageManager.CloudSaveFetchStatus;

namespace Albedo.Game.Tests.Cloud;

/// <summary>
/// The cloud copy against a real WebDAV server (rclone on the loopback address): sign-in, uploads, the
/// download and the choice, and what the player sees when the server turns the password down, stops, hangs
/// or holds a damaged object.
/// </summary>
public sealed class CloudSaveTests : IDisposable
{
    private readonly WebDavServer _server = new();
    private readonly List<TestGame> _games = [];

    public void Dispose()
    {
        foreach (var game in _games)
            game.Dispose();
        _server.Dispose();
    }

    private TestGame Boot(CloudAccount? account = null, bool? sync = null, string? dataDir = null, bool noAccount = false)
    {
        var game = TestGame.Boot(dataDir, cloud: new CloudOptions
        {
            Account = noAccount ? null : account ?? _server.Account(),
            Sync = sync,
            RequestTimeout = TimeSpan.FromSeconds(5),
            UploadRetryFirstSeconds = 0.2f,
            UploadRetryMaxSeconds = 0.5f,
        });
        _games.Add(game);
        return game;
    }

    /// <summary>Steps frames until the condition holds, giving the server real time to answer.</summary>
    private static void StepUntilReal(TestGame game, Func<bool> condition, double seconds = 10, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Waited {seconds} s for {what}.");
            game.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps for a while of real time (the server may answer meanwhile).</summary>
    private static void StepFor(TestGame game, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            game.Step();
            Thread.Sleep(2);
        }
    }

    private static string UserId => AuthenticationManager.CurrentFirebaseUser!.UserId;

    private static FirebaseStorageManager Storage => FirebaseStorageManager.Instance!;

    private PlayerCloudData OnServer(string userId)
    {
        var bytes = _server.Object(userId) ?? throw new InvalidOperationException("No object on the server.");
        Assert.All(bytes, b => Assert.True(b < 0x80));
        return PlayerCloudData.FromBytes(bytes, out string? problem) ?? throw new InvalidOperationException(problem);
    }

    private static void AssertMirrors(PlayerLocalData local, PlayerCloudData cloud)
    {
        var services = PlayerLocalData.Services;
        Assert.Equal(local.GetCurrency(), cloud.a);
        Assert.Equal(local.GetCurrentLevelNumber(), cloud.b.Count);
        for (int i = 0; i < cloud.b.Count; i++)
            Assert.Equal(local.GetLevelHighScore(services.GetMainLevelAt(i)!.GuidHash), cloud.b[i].a);
        Assert.Equal(local.HCPurchaseMade(), cloud.c);
        Assert.Equal(local.m_skinsData, cloud.d);
        Assert.Equal(local.GetNewGameoversRemainingBeforeShowGift(), cloud.e);
    }

    /// <summary>Waits until every upload asked for has reached the server.</summary>
    private static void StepUntilUploaded(TestGame game) =>
        StepUntilReal(game, () => !game.Save.m_cloudSaveDispatchRequested && !Storage.UploadPending, what: "the upload");

    [Fact]
    public void Sync_switched_on_with_nothing_on_the_server_uploads_at_once_and_every_change_follows_coalesced()
    {
        var game = Boot(sync: true);
        StepUntilReal(game, () => game.Save.IsCloudSaveActive(), what: "cloud sync on");
        StepUntilUploaded(game);
        Assert.Equal(1, Storage.UploadsSucceeded);

        // The object on the server: exactly the five members, compact, decoded member by member.
        string text = Encoding.ASCII.GetString(_server.Object(UserId)!);
        Assert.Matches("^\\{\"a\":\\d+,\"b\":\\[(\\{\"a\":\\d+\\},?)+\\],\"c\":(true|false),\"d\":\\[\\{\"a\":0,\"b\":\\d+\\}\\],\"e\":\\d+\\}$", text);
        AssertMirrors(game.Save, OnServer(UserId));

        // Ten changes within a second, starting just after a save tick: one upload at the next tick, with the last value.
        float lastTick = game.Save.m_lastSaveTickInSeconds;
        game.StepUntil(() => game.Save.m_lastSaveTickInSeconds != lastTick, 120);
        int before = Storage.UploadsStarted;
        for (int i = 0; i < 10; i++)
        {
            game.Save.AddCurrency(5, true);
            game.Step(5);
        }
        StepUntilUploaded(game);
        Assert.Equal(before + 1, Storage.UploadsStarted);
        AssertMirrors(game.Save, OnServer(UserId));

        // A level finished and the next one unlocked: one entry more in b, its score in the entry before.
        game.Save.TrySetHighScore(game.Save.GetCurrentLevelGuidHash(), 7, out _, out _, logAnalytics: false);
        game.Save.UnlockLevel(PlayerLocalData.Services.GetMainLevelAt(1)!.GuidHash, firstLevel: false, logAnalytics: false);
        StepUntilUploaded(game);
        var cloud = OnServer(UserId);
        Assert.Equal(2, cloud.b.Count);
        Assert.Equal(7, cloud.b[0].a);
        AssertMirrors(game.Save, cloud);
    }

    /// <summary>Another computer's progress on the server, for a player whose progress here differs.</summary>
    private static PlayerCloudData OtherComputer(int lumite = 777, int levels = 5) => new()
    {
        a = lumite,
        b = [.. Enumerable.Range(0, levels).Select(i => new PlayerCloudData.LevelData(i < levels - 1 ? 10 + i : 0))],
        c = false,
        d = [PlayerLocalData.DefaultSkin],
        e = 4,
    };

    /// <summary>The settings open, the cloud sync switch pressed, as the player does.</summary>
    private static CloudSyncPopup PressCloudSync(TestGame game)
    {
        MainMenuSettingsPopup.RequestOpenSettings();
        game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened });
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        MainMenuSettingsPopup.Instance!._cloudSettings!.OnCloudSyncBtnClicked();
        game.StepUntil(() => CloudSyncPopup.Instance is { State: Popup.AnimationState.Opened });
        return CloudSyncPopup.Instance!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_different_cloud_copy_waits_for_the_players_choice_and_the_chosen_side_replaces_the_other(bool keepCloud)
    {
        string dataDir = TestGame.NewDataDir();
        var game = Boot(dataDir: dataDir);
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        _server.Put(UserId, OtherComputer().ToBytes());
        int localLumite = game.Save.GetCurrency();

        var popup = PressCloudSync(game);
        StepUntilReal(game, () => popup.CurrentPanel == CloudSyncPopup.SubPanelType.Selection, what: "the choice");
        Assert.Contains("777", popup._onlineSaveInfoTxt.Text);
        Assert.Contains("5", popup._onlineSaveInfoTxt.Text);
        Assert.Contains(localLumite.ToString(), popup._localSaveInfoTxt.Text);
        Assert.False(game.Save.IsCloudSaveActive());

        // Saying no goes back to the choice; nothing has changed.
        game.Step(30);
        if (keepCloud) popup.OnOnlineSaveSelected(); else popup.OnLocalSaveSelected();
        game.Step(30);
        Assert.Equal(CloudSyncPopup.SubPanelType.Confirmation, popup.CurrentPanel);
        popup.OnConfirmationDenyBtnClick();
        game.Step(30);
        Assert.Equal(CloudSyncPopup.SubPanelType.Selection, popup.CurrentPanel);
        Assert.Equal(localLumite, game.Save.GetCurrency());
        Assert.Equal(777, OnServer(UserId).a);

        if (keepCloud) popup.OnOnlineSaveSelected(); else popup.OnLocalSaveSelected();
        game.Step(30);
        popup.OnConfirmationAcceptBtnClick();
        StepUntilUploaded(game);
        Assert.True(game.Save.IsCloudSaveActive());
        if (keepCloud)
        {
            Assert.Equal(777, game.Save.GetCurrency());
            Assert.Equal(5, game.Save.GetCurrentLevelNumber());
            Assert.True(game.Save.IsRestored());
            Assert.Equal(11, game.Save.GetLevelHighScore(PlayerLocalData.Services.GetMainLevelAt(1)!.GuidHash));
        }
        else
        {
            Assert.Equal(localLumite, game.Save.GetCurrency());
            Assert.Equal(localLumite, OnServer(UserId).a);
        }
        AssertMirrors(game.Save, OnServer(UserId));
    }

    [Fact]
    public void A_fresh_data_folder_restores_the_progress_another_game_uploaded()
    {
        var first = Boot(sync: true);
        StepUntilReal(first, () => first.Save.IsCloudSaveActive(), what: "cloud sync on");
        first.Save.AddCurrency(250, true);
        first.Save.UnlockLevel(PlayerLocalData.Services.GetMainLevelAt(1)!.GuidHash, firstLevel: false, logAnalytics: false);
        StepUntilUploaded(first);
        var uploaded = OnServer(UserId);
        first.Dispose();
        _games.Remove(first);

        var second = Boot();
        var popup = PressCloudSync(second);
        StepUntilReal(second, () => popup.CurrentPanel == CloudSyncPopup.SubPanelType.Selection, what: "the choice");
        second.Step(30);
        popup.OnOnlineSaveSelected();
        second.Step(30);
        popup.OnConfirmationAcceptBtnClick();
        StepUntilUploaded(second);
        Assert.Equal(uploaded.a, second.Save.GetCurrency());
        Assert.Equal(2, second.Save.GetCurrentLevelNumber());
        AssertMirrors(second.Save, OnServer(UserId));
    }

    [Fact]
    public void A_wrong_password_is_told_apart_and_leaves_the_game_signed_out()
    {
        var game = Boot(account: _server.Account(password: "not-the-password"));
        StepUntilReal(game, () => AuthenticationManager.FirstPartySignInTentativeDone && AuthenticationManager.Instance!.LastFailure is not null, what: "the refusal");
        Assert.Equal(StorageOutcome.Unauthorized, AuthenticationManager.Instance!.LastFailure);
        Assert.False(AuthenticationManager.IsSignedInToFirstParty);
        Assert.False(FirebaseStorageManager.ReadyForTransfers);

        MainMenuSettingsPopup.RequestOpenSettings();
        game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened });
        var block = MainMenuSettingsPopup.Instance!._cloudSettings!;
        Assert.Equal(UITexts.Get(CloudTexts.WRONG_PASSWORD), block._firstPartyStatusTxt.Text);
        Assert.False(block._firstPartyBtn.State);
        AssertNoSecretsLogged(game);
    }

    [Fact]
    public void A_server_stopped_mid_game_loses_no_change_the_upload_goes_once_it_is_back()
    {
        var game = Boot(sync: true);
        StepUntilReal(game, () => game.Save.IsCloudSaveActive(), what: "cloud sync on");
        StepUntilUploaded(game);

        _server.Stop();
        game.Save.AddCurrency(123, true);
        int expected = game.Save.GetCurrency();
        StepUntilReal(game, () => game.Logs.Contains("CloudSave upload failed", LogLevel.Warning), what: "the failed upload");
        Assert.True(Storage.UploadPending);
        StepFor(game, 0.5);
        Assert.NotEqual(expected, OnServer(UserId).a);

        _server.Start();
        StepUntilReal(game, () => !Storage.UploadPending && OnServer(UserId).a == expected, what: "the retried upload");
        AssertMirrors(game.Save, OnServer(UserId));
    }

    [Fact]
    public void Closing_the_popup_while_a_slow_server_holds_the_answer_cancels_at_once_and_leaves_sync_off()
    {
        var game = Boot();
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        _server.Put(UserId, OtherComputer().ToBytes());
        _server.Hold();
        var popup = PressCloudSync(game);
        game.Step(20);
        Assert.Equal(CloudSyncPopup.SubPanelType.Loading, popup.CurrentPanel);
        Assert.True(Storage.CloudSaveFetchRequestPending);

        // Esc, the popup's way back: the answer is still held by the server.
        game.Host.Input.Key(Albedo.Engine.Input.KeyCode.Escape);
        StepUntilReal(game, () => !Storage.CloudSaveFetchRequestPending, seconds: 2, what: "the cancelled fetch");
        Assert.True(game.Logs.Contains("Status: " + FetchStatus.CanceledByUser));
        game.StepUntil(() => popup.State == Popup.AnimationState.Closed);
        Assert.False(game.Save.IsCloudSaveActive());
        _server.Release();
        StepFor(game, 0.3);
        Assert.False(game.Save.IsCloudSaveActive());
        Assert.Null(CloudSyncPopup.OnlineSave);
    }

    [Fact]
    public void A_damaged_cloud_copy_is_kept_the_player_is_told_and_sync_stays_off()
    {
        var game = Boot();
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        byte[] damaged = Encoding.ASCII.GetBytes("{\"a\":12,\"b\":[{\"a\":3}],\"c\":tru");
        _server.Put(UserId, damaged);

        var popup = PressCloudSync(game);
        StepUntilReal(game, () => popup.CurrentPanel == CloudSyncPopup.SubPanelType.Info, what: "the message");
        Assert.Equal(UITexts.Get(CloudTexts.UNREADABLE), popup._infoTxt.Text);
        Assert.True(game.Logs.Contains("Status: " + FetchStatus.DeserializationFailed));
        StepFor(game, 1.5);
        Assert.False(game.Save.IsCloudSaveActive());
        Assert.Equal(damaged, _server.Object(UserId));
    }

    [Fact]
    public void A_server_that_never_answers_costs_boot_three_seconds_at_most_and_the_sign_in_goes_on_behind()
    {
        _server.Hold();
        var game = Boot();
        Assert.True(game.Session.Boot.Done);
        Assert.True(game.Logs.Contains("has not answered within 3 s", LogLevel.Warning));
        Assert.False(AuthenticationManager.IsSignedInToFirstParty);
        _server.Release();
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the late sign-in");
    }

    [Fact]
    public void After_switching_accounts_the_storage_session_is_the_new_accounts()
    {
        var game = Boot();
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        string first = UserId;

        // The same server under another address is another account's folder.
        var other = _server.Account(url: $"http://localhost:{_server.Port}/");
        AuthenticationManager.Instance!.SwitchAccount(other);
        Assert.False(FirebaseStorageManager.ReadyForTransfers);
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the new sign-in");
        Assert.NotEqual(first, UserId);
        Assert.Equal(other.UserId, UserId);
        Assert.Equal(other.UserId, Storage.SessionUserId);
        AssertNoSecretsLogged(game);
    }

    [Fact]
    public void The_account_typed_in_the_form_is_checked_kept_for_the_user_only_and_signed_in()
    {
        var game = Boot(noAccount: true);
        MainMenuSettingsPopup.RequestOpenSettings();
        game.StepUntil(() => MainMenuSettingsPopup.Instance is { State: Popup.AnimationState.Opened });
        var block = MainMenuSettingsPopup.Instance!._cloudSettings!;
        Assert.Equal(UITexts.Get(CloudTexts.SIGNED_OUT), block._firstPartyStatusTxt.Text);

        // No account yet: the switch opens the form. A plain http address of another computer is refused there.
        block.OnFirstPartyBtnClicked();
        Assert.True(game.StepUntil(() => CloudAccountPopup.Instance is { State: Popup.AnimationState.Opened }));
        var form = CloudAccountPopup.Instance!;
        var input = game.Host.Input;
        input.Type("http://cloud.example.org/dav").Key(Albedo.Engine.Input.KeyCode.Tab).Type(WebDavServer.User)
            .Key(Albedo.Engine.Input.KeyCode.Tab).Type("not-it").Key(Albedo.Engine.Input.KeyCode.Enter);
        game.Step(12);
        Assert.Equal(UITexts.Get(CloudTexts.BAD_ADDRESS), form._problemTxt.Text);

        // The box keeps the keys it is typed with: "/" and Space do not open the list of the keys or press a button.
        form._addressField.Focus(true);
        game.Step();
        input.Key(Albedo.Engine.Input.KeyCode.Slash).Type("/").Key(Albedo.Engine.Input.KeyCode.Space).Type(" ");
        game.Step(6);
        Assert.Null(KeysHelpPopup.Instance is { State: Popup.AnimationState.Opened or Popup.AnimationState.Opening } ? KeysHelpPopup.Instance : null);
        Assert.Equal(CloudAccountPopup.Instance, Popup.ActivePopup);
        Assert.EndsWith("/dav/ ", form._addressField.Text);
        Assert.Equal("••••••", form._passwordField._label.Text.TrimEnd('|'));

        // The loopback server with a wrong password: refused, and the settings say so.
        form._addressField.Text = _server.Url;
        input.Key(Albedo.Engine.Input.KeyCode.Enter);
        StepUntilReal(game, () => AuthenticationManager.Instance!.LastFailure == StorageOutcome.Unauthorized, what: "the refusal");
        Assert.True(game.StepUntil(() => form.State == Popup.AnimationState.Closed && MainMenuSettingsPopup.Instance!.State == Popup.AnimationState.Opened));
        Assert.Equal(UITexts.Get(CloudTexts.WRONG_PASSWORD), block._firstPartyStatusTxt.Text);

        // Again with the right one: the form comes back filled but for the password.
        block.OnFirstPartyBtnClicked();
        Assert.True(game.StepUntil(() => form.State == Popup.AnimationState.Opened));
        Assert.Equal((_server.Url, WebDavServer.User, ""), (form._addressField.Text, form._userField.Text, form._passwordField.Text));
        input.Type(WebDavServer.Password).Key(Albedo.Engine.Input.KeyCode.Enter);
        StepUntilReal(game, () => FirebaseStorageManager.ReadyForTransfers, what: "the sign-in");
        Assert.Equal(_server.Account().UserId, UserId);

        var store = new CloudAccountStore(game.DataDir);
        Assert.Equal(WebDavServer.Password, File.ReadAllText(store.PasswordPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.PasswordPath));
        Assert.DoesNotContain(WebDavServer.Password, File.ReadAllText(store.AccountPath));
        Assert.DoesNotContain(WebDavServer.Password, game.Save.ToJson());
        AssertNoSecretsLogged(game);
    }

    [Fact]
    public void A_synced_folder_takes_the_copy_like_a_server_and_a_missing_folder_is_no_sign_in()
    {
        string folder = Directory.CreateTempSubdirectory("albedo-synced-").FullName;
        try
        {
            var account = new CloudAccount(folder, "", "");
            var game = Boot(account: account, sync: true);
            StepUntilReal(game, () => game.Save.IsCloudSaveActive(), what: "cloud sync on");
            StepUntilUploaded(game);
            var bytes = File.ReadAllBytes(Path.Combine(folder, account.UserId, FirebaseStorageManager.SAVE_CHILD_NAME));
            AssertMirrors(game.Save, PlayerCloudData.FromBytes(bytes, out _)!);
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, account.UserId), "*.tmp"));

            AuthenticationManager.Instance!.SwitchAccount(new CloudAccount(Path.Combine(folder, "not-there"), "", ""));
            StepUntilReal(game, () => AuthenticationManager.Instance!.LastFailure is not null, what: "the refusal");
            Assert.Equal(StorageOutcome.NotFound, AuthenticationManager.Instance!.LastFailure);
            Assert.False(FirebaseStorageManager.ReadyForTransfers);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static TheoryData<string, Action<PlayerCloudData>> BadRecords => new()
    {
        { "a null list", r => r.b = null! },
        { "a negative balance", r => r.a = -5 },
        { "a negative score", r => r.b[1] = new PlayerCloudData.LevelData(-1) },
        { "more levels than the game has", r => r.b = [.. Enumerable.Repeat(new PlayerCloudData.LevelData(3), 10000)] },
        { "no level", r => r.b = [] },
        { "no skin", r => r.d = [] },
        { "a skin of no kind", r => r.d = [new global::GameResources.SkinsData.SerializableData((global::GameResources.SkinsData.Type)9, 1)] },
        { "a negative gift countdown", r => r.e = -1 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_with_bad_values_changes_nothing_and_is_reported(string what, Action<PlayerCloudData> damage)
    {
        _ = what;
        var game = Boot();
        game.Save.AddCurrency(42, true);
        string before = game.Save.ToJson();
        var record = OtherComputer();
        damage(record);

        Assert.False(PlayerLocalData.Restore(record));
        Assert.Equal(before, game.Save.ToJson());
        Assert.False(PlayerLocalData.Restoring);
        Assert.True(game.Logs.Contains("The cloud copy is not restored", LogLevel.Error));
    }

    private void AssertNoSecretsLogged(TestGame game)
    {
        foreach (var (_, line) in game.Logs.Lines)
        {
            Assert.DoesNotContain(WebDavServer.Password, line);
            Assert.DoesNotContain(WebDavServer.User, line);
            Assert.DoesNotContain(_server.Account().UserId, line);
        }
    }
}
