/*
 * Checks the order in which a setting is looked up: in-process override, environment variable,
 * settings file in the package's Config folder, then the caller's fallback. The Env properties
 * follow that order at each read, so a test can change a source and see the effect at once.
 */
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class GameSettingsTests : StaticStateTest
{
    /// <summary>
    /// An underscore goes before each inner capital: RecordPassPhrase becomes RECORD_PASS_PHRASE
    /// behind the HAUL_ prefix.
    /// </summary>
    [Theory]
    [InlineData("TapId", "HAUL_TAP_ID")]
    [InlineData("ServerUrl", "HAUL_SERVER_URL")]
    [InlineData("RecordPassPhrase", "HAUL_RECORD_PASS_PHRASE")]
    [InlineData("AppKey", "HAUL_APP_KEY")]
    public void Environment_names_are_upper_snake_case(string key, string name) =>
        Assert.Equal(name, GameSettings.EnvironmentName(key));

    [Fact]
    public void The_package_file_supplies_development_values_that_the_environment_overrides()
    {
        Assert.Equal("qmvtr", Env.AppId);
        // Length and alphabet are compared, not the value, so another value of the same form
        // passes.
        Assert.Matches("^[a-z0-9]{18}$", Env.TapId);
        Assert.Matches("^[A-Za-z0-9]{40}$", Env.TapToken);
        Assert.Matches("^[a-z_]{12}$", Env.AppKey);
        Assert.Equal(15, GameSettings.Get(FileStorage.PassPhraseSetting).Length);

        Environment.SetEnvironmentVariable("HAUL_APP_KEY", "from_env_key");
        try
        {
            Assert.Equal("from_env_key", Env.AppKey);
        }
        finally
        {
            // Null deletes the variable; left set, it would reach later tests in the same process.
            Environment.SetEnvironmentVariable("HAUL_APP_KEY", null);
        }
        Assert.NotEqual("from_env_key", Env.AppKey);
    }

    [Fact]
    public void An_in_process_override_beats_the_environment_and_the_file_and_ends_with_the_reset()
    {
        Assert.Equal("", Env.ItemApiUrl);
        Assert.False(GameSettings.IsSet(nameof(Env.ItemApiUrl)));
        Assert.Equal(1, Env.ItemApiRecord);

        Environment.SetEnvironmentVariable("HAUL_ITEM_API_URL", "https://items.example/");
        try
        {
            Assert.Equal("https://items.example/", Env.ItemApiUrl);
            GameSettings.SetOverride(nameof(Env.ItemApiUrl), "http://127.0.0.1:1/nubo/");
            Assert.Equal("http://127.0.0.1:1/nubo/", Env.ItemApiUrl);
            // The reset drops the override only. The environment variable is still set, so its
            // value shows again.
            Statics.ResetAll();
            Assert.Equal("https://items.example/", Env.ItemApiUrl);
        }
        finally
        {
            Environment.SetEnvironmentVariable("HAUL_ITEM_API_URL", null);
        }
        // An override lives in memory and must not be written to the settings file.
        Assert.DoesNotContain("127.0.0.1:1", File.ReadAllText(Path.Combine(AppFolders.PackageRoot, "Config", GameSettings.FileName)));
    }

    [Fact]
    public void A_package_without_settings_falls_back_and_says_where_it_looked()
    {
        // The test does not create this folder, so the lookup finds no file to read.
        AppFolders.PackageRoot = Path.Combine(Dir, "empty-package");
        Assert.Equal("none", GameSettings.Get("AppId", "none"));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[Settings] no settings file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_settings_file_is_reported_without_its_contents()
    {
        var package = Path.Combine(Dir, "package");
        Directory.CreateDirectory(Path.Combine(package, "Config"));
        // The text breaks after a complete AppKey pair. Get must still return an empty string, and
        // the log must not quote what was read.
        File.WriteAllText(Path.Combine(package, "Config", GameSettings.FileName), "{\"AppKey\": \"leaky_secret\", oops");
        AppFolders.PackageRoot = package;

        Assert.Equal("", GameSettings.Get("AppKey"));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[Settings] cannot read", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("leaky_secret"));
    }
}
