using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// A scene component that references the ad configuration asset, so that loading the scene loads it:
/// <c>&lt;DirichletConfigReference configuration="Assets/Tvconfig/DirichletTvconfig.asset"/&gt;</c>.
/// </summary>
public sealed class DirichletConfigReference : Behaviour
{
    public DirichletConfig? configuration;
}
