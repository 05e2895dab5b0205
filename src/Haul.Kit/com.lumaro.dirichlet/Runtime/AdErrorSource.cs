namespace Lumaro.Dirichlet;

/// <summary>Who reported an <see cref="AdError"/>.</summary>
public enum AdErrorSource
{
    /// <summary>Raised by the kit itself.</summary>
    Plugin = 0,

    /// <summary>Reported by the vendor SDK.</summary>
    Sdk = 1,
}
