namespace Haul.Engine;

/// <summary>
/// Orders a behaviour type's hooks against other types: lower values run first (default 0).
/// Within one order, components run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Marks a non-public field as part of a component's copied state (see <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
