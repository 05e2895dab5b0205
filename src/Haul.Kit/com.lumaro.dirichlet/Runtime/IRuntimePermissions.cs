namespace Lumaro.Dirichlet;

/// <summary>The platform's runtime-permission service.</summary>
public interface IRuntimePermissions
{
    bool IsGranted(string permission);

    /// <summary>Asks for <paramref name="permissions"/> in one request; <paramref name="answered"/> gets each name once answered, whatever the answer.</summary>
    void Request(IReadOnlyList<string> permissions, Action<string> answered);
}
