namespace Lumaro.Dirichlet;

/// <summary>One rewarded request as analytics sees it.</summary>
/// <param name="Id">The request id: a fresh GUID as 32 lower-case hexadecimal digits.</param>
/// <param name="PlacementId">The placement's space id in decimal digits.</param>
/// <param name="Scenario">The caller's scenario, or "default".</param>
public readonly record struct DirichletImpression(string Id, string PlacementId, string Scenario);
