using System.Reflection;
using Lumaro.Dirichlet;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The build stamps the executable with its build time for the ad kit's first-launch guard.</summary>
public sealed class BuildStampTests
{
    [Fact]
    public void TheExecutableCarriesItsBuildTime()
    {
        var stamp = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == InitialPreloadEnvironment.BuildMetadataKey).Value;

        long built = InitialPreloadEnvironment.ParseBuildTime(stamp);
        Assert.InRange(built, DateTimeOffset.UtcNow.AddYears(-1).ToUnixTimeSeconds(), DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeSeconds());
    }
}
