using Haul.Engine;
using Haul.Engine.Assets;

namespace Lumaro.Dirichlet;

/// <summary>Selects the one project ad configuration among the loaded configuration assets.</summary>
public static class DirichletConfigSource
{
    static DirichletConfig? cached;

    static DirichletConfigSource() => Statics.OnReset(Reset);

    /// <summary>
    /// The project configuration, selected once and cached; null when none is loaded (not cached, so a later
    /// call looks again). Two different qualifying assets are an invalid-operation error.
    /// </summary>
    public static DirichletConfig? Load()
    {
        if (cached != null) return cached;
        DirichletConfig? found = null;
        foreach (var config in ConfigAssets.FindAll<DirichletConfig>())
        {
            if (config == null || !config.unifiedConfig || config.isSessionSnapshot || config.dontSave) continue;
            if (found != null && !ReferenceEquals(found, config))
                throw new InvalidOperationException("已加载多份 Dirichlet 项目配置；请只将唯一 Tvconfig 登记到 Preloaded Assets，并排除资源包中的重复配置。");
            found = config;
        }
        return cached = found;
    }

    /// <summary>Forgets the cached selection.</summary>
    public static void Reset() => cached = null;
}
