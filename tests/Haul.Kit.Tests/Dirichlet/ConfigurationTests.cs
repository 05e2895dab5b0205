/*
 * Pins how ad settings are checked, parsed, copied and found. Options and assets go through the
 * same validation rows, and a snapshot of either is marked as a session copy, which the project
 * lookup skips. DirichletConfigSource picks the single registered asset with unifiedConfig set and
 * caches it until Reset, so a test that adds another asset must reset before the choice is made
 * again. The last two tests load an asset by path and show that its media key comes from the build
 * setting.
 */
using Haul.Engine.Assets;
using Haul.Kit.Tests.Support;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Dirichlet;

public class ConfigurationTests : KitTest
{
    /// <summary>
    /// Each row breaks otherwise valid options in one way and gives the message Validate must
    /// report; null means the options stay valid. The time-out rows sit on both sides of the
    /// limits: 4 and 31 fail, 5 and 30 pass.
    /// </summary>
    public static TheoryData<string, Action<DirichletOptions>, string?> Checks => new()
    {
        { "valid", _ => { }, null },
        { "schema 2", o => o.schemaVersion = 2, "不支持的配置版本，请使用匹配的插件版本" },
        { "media id 0", o => o.mediaId = 0, "媒体 ID 必须为大于 0 的纯数字整数" },
        // The first failing check wins: a bad media id hides a missing name.
        { "media id and name", o => { o.mediaId = -1; o.mediaName = null; }, "媒体 ID 必须为大于 0 的纯数字整数" },
        { "blank name", o => o.mediaName = "  ", "请填写媒体名称" },
        { "key with _", o => o.mediaKey = "abc_123", MediaKeyMessage },
        { "key with space", o => o.mediaKey = "abc 123", MediaKeyMessage },
        { "key non-ASCII", o => o.mediaKey = "abcé123", MediaKeyMessage },
        { "key full-width digit", o => o.mediaKey = "abc１", MediaKeyMessage },
        { "empty key", o => o.mediaKey = "", MediaKeyMessage },
        { "time-out 4", o => o.initializationTimeoutSeconds = 4, TimeoutMessage },
        { "time-out 31", o => o.initializationTimeoutSeconds = 31, TimeoutMessage },
        { "time-out 5", o => o.initializationTimeoutSeconds = 5, null },
        { "time-out 30", o => o.initializationTimeoutSeconds = 30, null },
        { "two valid placements", o => o.rewarded.Add(new RewardPlacement { spaceId = 7 }), "必须且只能配置一个激励广告位" },
        { "no placement list", o => o.rewarded = null!, "必须且只能配置一个激励广告位" },
        { "null placement", o => o.rewarded[0] = null!, "请填写激励广告位的广告位 ID" },
        { "space id 0", o => o.rewarded[0].spaceId = 0, "请填写激励广告位的广告位 ID" },
        { "amount -1", o => o.rewarded[0].rewardAmount = -1, "奖励数量填写时必须为大于 0 的整数" },
        { "amount 0", o => o.rewarded[0].rewardAmount = 0, null },
    };

    const string MediaKeyMessage = "媒体密钥 Media Key 必填，且只能包含英文字母 A–Z、a–z 和数字 0–9";
    const string TimeoutMessage = "初始化超时必须为 5–30 秒的整数";

    [Theory]
    [MemberData(nameof(Checks))]
    public void Validation_reports_the_first_failing_check(string name, Action<DirichletOptions> change, string? expected)
    {
        var options = ServiceFixture.Options(change);
        Assert.Equal(expected == null, options.Validate(out var error));
        // Compared by hand rather than with Equal so that a failure prints the row's name. On
        // valid rows this also requires error to be null.
        Assert.True(expected == error, $"{name}: {error}");

        // The asset validates by the same rules.
        var config = new DirichletConfig();
        // The broken options travel as JSON into a config object, so each row, the null list and
        // null placement included, must still give the same verdict and message after the round
        // trip.
        Haul.Engine.JsonUtility.FromJsonOverwrite(Haul.Engine.JsonUtility.ToJson(options), config);
        Assert.Equal(expected == null, config.Validate(out var configError));
        Assert.Equal(expected, configError);
    }

    [Fact]
    public void A_snapshot_fills_in_request_defaults_and_carries_the_privacy_flag_without_touching_the_source()
    {
        var options = ServiceFixture.Options(o =>
        {
            // A blank name and an amount of 0 both pass as "not filled in"; the snapshot must turn
            // them into "deflaut" and 1.
            o.rewarded[0].rewardName = " ";
            o.rewarded[0].rewardAmount = 0;
            o.restrictStartupPrivacy = true;
        });

        var snapshot = options.Snapshot();

        Assert.True(snapshot.isSessionSnapshot);
        Assert.True(snapshot.restrictStartupPrivacy);
        Assert.Equal("deflaut", snapshot.Reward!.rewardName);
        Assert.Equal(1, snapshot.Reward.rewardAmount);
        Assert.Equal(ServiceFixture.MediaKey, snapshot.mediaKey);
        // The reward has to be a separate object: were it shared, filling in the amount of 1 would
        // also change the source, which must still read 0.
        Assert.NotSame(options.Reward, snapshot.Reward);
        Assert.Equal(0, options.Reward!.rewardAmount);
        Assert.False(options.isSessionSnapshot);

        var asset = new DirichletConfig { name = "DirichletTvconfig", unifiedConfig = true, mediaId = 3 };
        var assetCopy = asset.Snapshot();
        // An asset's copy carries both marks, and either one alone is enough to keep an asset out
        // of the project lookup tested below.
        Assert.True(assetCopy.dontSave);
        Assert.True(assetCopy.isSessionSnapshot);
        Assert.Equal(3, assetCopy.mediaId);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" null ")]
    public void Options_from_empty_text_are_a_caller_error(string? json)
    {
        // The padded text " null " is a valid JSON literal but yields no object, so it gets the
        // same error as blank text.
        var e = Assert.Throws<ArgumentException>(() => DirichletOptions.FromJson(json));
        Assert.StartsWith("广告配置内容为空。", e.Message);
    }

    [Fact]
    public void Options_from_json_start_from_the_defaults()
    {
        // Fields the text leaves out keep their default values, also inside the placement. The
        // isSessionSnapshot in the text must not get through: only Snapshot may mark a copy.
        var options = DirichletOptions.FromJson("""{"mediaId": 42, "rewarded": [{"spaceId": 9}], "isSessionSnapshot": true}""");

        Assert.Equal(42, options.mediaId);
        Assert.True(options.shakeEnabled);
        Assert.Equal(5, options.initializationTimeoutSeconds);
        Assert.False(options.isSessionSnapshot);
        Assert.Equal("deflaut", options.Reward!.rewardName);
        Assert.True(options.Reward.delayPreloadOnFirstLaunch);
        Assert.Null(DirichletOptions.FromLegacy(null));
        Assert.Single(DirichletOptions.Defaults().rewarded);
    }

    [Theory]
    [InlineData("+5", false, 0)]
    [InlineData("-1", false, 0)]
    [InlineData("1.0", false, 0)]
    [InlineData(" 7", false, 0)]
    [InlineData("7 ", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("12345678901234567890", false, 0)]
    [InlineData("007", true, 7)]
    [InlineData("9223372036854775807", true, long.MaxValue)]
    public void Media_ids_are_plain_digits(string? text, bool ok, long value)
    {
        // Leading zeros are accepted, so "007" gives 7, while signs, spaces and separators are
        // not. The 20-digit row is all digits but overflows a long; it must return false with 0
        // instead of throwing.
        Assert.Equal(ok, DirichletOptions.TryParseMediaId(text, out var parsed));
        Assert.Equal(value, parsed);
    }

    [Theory]
    [InlineData("   ", true, 0)]
    [InlineData(null, true, 0)]
    [InlineData("0", false, 0)]
    [InlineData("5", true, 5)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("-3", false, 0)]
    public void Optional_amounts_are_blank_or_positive(string? text, bool ok, int amount)
    {
        // Blank succeeds with 0, which stands for "no amount given", yet a typed "0" is refused.
        // Both leave parsed at 0, so a caller has to look at the return value to tell them apart.
        Assert.Equal(ok, RewardPlacement.TryParseOptionalAmount(text, out var parsed));
        Assert.Equal(amount, parsed);
    }

    [Fact]
    public void The_project_configuration_is_the_one_unified_asset_and_is_cached()
    {
        // An asset without unifiedConfig is not a candidate, so the lookup gives null rather than
        // an error.
        ConfigAssets.Register(new DirichletConfig { name = "plain", mediaId = 1 });
        Assert.Null(DirichletConfigSource.Load());

        // Session copies and runtime-made assets never count.
        ConfigAssets.Register(new DirichletConfig { unifiedConfig = true, isSessionSnapshot = true });
        ConfigAssets.Register(new DirichletConfig { unifiedConfig = true, dontSave = true });
        Assert.Null(DirichletConfigSource.Load());

        // A null result is not cached: an asset loaded later is found.
        var project = new DirichletConfig { name = "project", unifiedConfig = true };
        ConfigAssets.Register(project);
        Assert.Same(project, DirichletConfigSource.Load());
        Assert.Same(project, DirichletConfig.Project);

        // Once selected it stays, until the cache is reset.
        ConfigAssets.Register(new DirichletConfig { name = "second", unifiedConfig = true });
        Assert.Same(project, DirichletConfigSource.Load());
        // Only the reset makes the lookup count again; it then finds both "project" and "second"
        // and throws, where the cached answer had hidden the duplicate.
        DirichletConfigSource.Reset();
        var e = Assert.Throws<InvalidOperationException>(() => DirichletConfigSource.Load());
        Assert.Equal("已加载多份 Dirichlet 项目配置；请只将唯一 Tvconfig 登记到 Preloaded Assets，并排除资源包中的重复配置。", e.Message);
    }

    [Fact]
    public void The_shipped_asset_is_a_valid_project_configuration_whose_key_comes_from_the_setting()
    {
        var config = ConfigAssets.Load<DirichletConfig>(DirichletConfig.AssetPath);

        Assert.NotNull(config);
        Assert.Same(config, DirichletConfigSource.Load());
        Assert.True(config.unifiedConfig);
        Assert.True(config.Validate(out var error), error);
        Assert.Equal(Haul.Engine.Platform.BuildSettings.Get(DirichletConfig.MediaKeySetting), config.mediaKey);
        Assert.False(string.IsNullOrEmpty(config.mediaKey));
        // The field's very name must be absent from the shipped file, so a key saved into the
        // asset by accident fails here even though loading would replace it.
        Assert.DoesNotContain("mediaKey", File.ReadAllText(Path.Combine(Haul.Engine.Platform.AppFolders.PackageRoot, DirichletConfig.AssetPath)));
    }

    [Fact]
    public void A_media_key_written_into_the_asset_file_is_replaced_by_the_setting()
    {
        // A fresh Guid in the folder name keeps runs from meeting each other's files.
        var package = Path.Combine(Path.GetTempPath(), "haul-kit-package-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(package, "Assets", "Tvconfig"));
        File.WriteAllText(Path.Combine(package, DirichletConfig.AssetPath), """{"unifiedConfig": true, "mediaKey": "FromTheFile1"}""");
        // An environment variable belongs to the whole process, so this relies on the assembly's
        // tests running one at a time.
        Environment.SetEnvironmentVariable("HAUL_AD_MEDIA_KEY", "FromTheEnvironment2");
        try
        {
            var config = ConfigAssets.Load<DirichletConfig>(DirichletConfig.AssetPath, new AssetPackage(package));
            Assert.Equal("FromTheEnvironment2", config!.mediaKey);
        }
        finally
        {
            // Passing null removes the variable. It stands in finally so that a failed assertion
            // cannot leave the key or the folder behind for later tests.
            Environment.SetEnvironmentVariable("HAUL_AD_MEDIA_KEY", null);
            Directory.Delete(package, recursive: true);
        }
    }
}
