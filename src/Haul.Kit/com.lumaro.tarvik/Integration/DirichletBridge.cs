/*
 * Lets the module registry query and start the rewarded-ad service; each call reads the current
 * TvDirichletSDK instance, so the bridge holds no state.
 */
using Lumaro.Dirichlet;

namespace Lumaro.Tarvik;

/// <summary>The rewarded-ad service as module "dirichlet".</summary>
public sealed class DirichletBridge : ITarvikModule
{
    public string Id => "dirichlet";
    public bool IsReady => TvDirichletSDK.Instance.Initialization == InitializationState.Ready;
    public bool IsSuspended => false;
    public void Initialize() => TvDirichletSDK.Instance.Initialize();

    public static void Register() => ModuleRegistry.Register(new DirichletBridge());
}
