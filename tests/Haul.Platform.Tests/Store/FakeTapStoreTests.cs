/*
 * Exercises FakeTapStore on a headless host whose data folder the test owns. The store keeps its
 * profile in that folder, so a restart is played by disposing the host, opening another on the
 * same folder and creating a new store. The other tests cover how the environment variable picks a
 * mode, how each mode answers an account query and a login, and the compliance callback, which
 * needs a frame to arrive.
 */
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Testing;

namespace Haul.Platform.Tests.Store;

/// <summary>The desktop store stand-in: its profile in the data folder, its modes and its compliance answer.</summary>
public sealed class FakeTapStoreTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so no profile from another run can be found.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "haul-store-" + Guid.NewGuid().ToString("N"));
    HeadlessHost _host;

    public FakeTapStoreTests() => _host = new HeadlessHost(dataDir: _dir);

    public void Dispose()
    {
        _host.Dispose();
        // The variable belongs to the process, so it is removed here or the next test would
        // inherit the mode.
        Environment.SetEnvironmentVariable("HAUL_FAKE_STORE", null);
        // The host is already disposed, so its files should be free. If the folder is missing or
        // still in use, the leftover must not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A new process on the same data folder.</summary>
    void Restart()
    {
        // The engine's state is static, so the old host has to go before the new one takes over.
        _host.Dispose();
        _host = new HeadlessHost(dataDir: _dir);
    }

    static Task<TapAccount?> Current(FakeTapStore store) => store.GetCurrentAccount();

    static Task<TapAccount?> Login(FakeTapStore store) => store.Login(["public_profile"]);

    [Fact]
    public async Task The_account_lives_in_the_data_folder_signed_in_by_login_and_out_by_logout()
    {
        var store = new FakeTapStore();
        Assert.Null(await Current(store));
        var account = (await Login(store))!;
        Assert.Matches("^[0-9a-f]{32}$", account.OpenId);
        Assert.NotEqual(account.OpenId, account.UnionId);
        // The mac key is left out of the text form, so printing an account does not reveal it.
        Assert.DoesNotContain(account.MacKey, account.ToString());

        Restart();
        store = new FakeTapStore();
        // Both host and store are new, so these values can only have come from the data folder.
        var again = (await Current(store))!;
        Assert.Equal((account.OpenId, account.UnionId, account.MacKey, account.Kid), (again.OpenId, again.UnionId, again.MacKey, again.Kid));
        // The profile is an encrypted record: its mac key is not in the file's bytes.
        Assert.DoesNotContain(account.MacKey, File.ReadAllText(Path.Combine(AppFolders.PersistentDataPath, "tapstore")));

        store.Logout();
        Restart();
        Assert.Null(await Current(new FakeTapStore()));
        // Logout ends the session but keeps the profile: no account is current after the restart,
        // yet logging in brings back the same OpenId.
        Assert.Equal(account.OpenId, (await Login(new FakeTapStore()))!.OpenId);

        // A fresh data folder is a new player.
        _host.Dispose();
        _host = new HeadlessHost();
        Assert.NotEqual(account.OpenId, (await Login(new FakeTapStore()))!.OpenId);
    }

    /// <summary>
    /// Case does not matter, as "Cancel" and "refuse" show. A number is not taken as an enum value,
    /// so "2" falls back to Normal like any unknown word.
    /// </summary>
    public static TheoryData<string, FakeStoreMode> Settings => new()
    {
        { "", FakeStoreMode.Normal }, { "refuse", FakeStoreMode.Refuse }, { "Cancel", FakeStoreMode.Cancel },
        { "throw", FakeStoreMode.Throw }, { "noaccount", FakeStoreMode.NoAccount }, { "sometimes", FakeStoreMode.Normal },
        { "2", FakeStoreMode.Normal },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_development_setting_picks_the_mode(string value, FakeStoreMode mode)
    {
        Environment.SetEnvironmentVariable("HAUL_FAKE_STORE", value);
        Assert.Equal(mode, FakeTapStore.FromSettings().Mode);
        // The empty setting also gives Normal, but without the warning, which only unknown values
        // cause.
        Assert.Equal(value is "sometimes" or "2", _host.Logs.Contains("unknown FakeStore value"));
    }

    [Fact]
    public async Task Each_mode_answers_the_login_its_own_way()
    {
        var store = new FakeTapStore();
        await Login(store); // signed in: the modes below still hide the account where they say so

        store.Mode = FakeStoreMode.Cancel;
        Assert.Null(await Current(store));
        // ThrowsAny accepts subclasses such as TaskCanceledException, while the ThrowsAsync checks
        // below want the exact type.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Login(store));
        store.Mode = FakeStoreMode.NoAccount;
        Assert.Null(await Current(store));
        Assert.Null(await Login(store));
        store.Mode = FakeStoreMode.Throw;
        await Assert.ThrowsAsync<InvalidOperationException>(() => Current(store));
        await Assert.ThrowsAsync<InvalidOperationException>(() => Login(store));
        store.Mode = FakeStoreMode.Normal;
        // The account is back without a new login, so the modes only hid it and did not sign out.
        Assert.NotNull(await Current(store));
    }

    [Theory]
    [InlineData(FakeStoreMode.Normal, TapHandler.ComplianceAllowed)]
    [InlineData(FakeStoreMode.Refuse, FakeTapStore.RefusedCode)]
    public void The_compliance_check_answers_on_the_next_frame(FakeStoreMode mode, int code)
    {
        var store = new FakeTapStore(mode);
        var answers = new List<int>();
        store.SetComplianceCallback((c, _) => answers.Add(c));

        store.StartCompliance("union");
        // StartCompliance must not call back from inside itself; one frame later exactly one
        // answer is there.
        Assert.Empty(answers);
        _host.Step();

        Assert.Equal([code], answers);
        Assert.Equal(["StartCompliance union"], store.Calls);
    }
}
