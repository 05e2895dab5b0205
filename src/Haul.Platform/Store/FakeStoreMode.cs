namespace Haul.Platform;

/// <summary>How <see cref="FakeTapStore"/> answers (the development setting "FakeStore").</summary>
public enum FakeStoreMode
{
    /// <summary>The profile's account, play allowed.</summary>
    Normal,

    /// <summary>The compliance check refuses play.</summary>
    Refuse,

    /// <summary>No account signed in, and the player cancels the login.</summary>
    Cancel,

    /// <summary>The store fails with an exception.</summary>
    Throw,

    /// <summary>No account signed in, and the login gives none.</summary>
    NoAccount,
}
