/*
 * Holds one user's id, name and avatar; converting a null user throws.
 */
namespace KorvoSDK;

/// <summary>A backend user.</summary>
public class KUser
{
    public int Id { get; set; }
    public string? Name { get; set; }
    public string? Avatar { get; set; }

    public static implicit operator int(KUser user) => user.Id;
}
