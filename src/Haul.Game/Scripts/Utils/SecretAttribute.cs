namespace Haul;

/// <summary>Marks a member that holds a credential: it is stored in records but never written to a log line.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class SecretAttribute : Attribute;
