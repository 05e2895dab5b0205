namespace Haul.Engine.Rendering;

/// <summary>What a stencil-using material does to the mark where it draws.</summary>
public enum StencilOp
{
    /// <summary>Leave the mark as it is.</summary>
    Keep,
    /// <summary>Set the mark to the material's id.</summary>
    Replace,
}

/// <summary>Where a stencil-using material draws, comparing its id with the mark.</summary>
public enum CompareFunction
{
    Always,
    NotEqual,
}

/// <summary>Colour channels a material writes; <see cref="None"/> draws nothing visible.</summary>
[Flags]
public enum ColorWriteMask
{
    None = 0,
    Alpha = 1,
    Blue = 2,
    Green = 4,
    Red = 8,
    All = 15,
}

/// <summary>
/// The stencil use of a material (see <c>StencilMaterial</c>): an id 0..15 and what to do with it. Drawn through the
/// renderer's marks: <see cref="StencilOp.Replace"/> marks the drawn area with the id, <see cref="StencilOp.Keep"/>
/// with <see cref="CompareFunction.NotEqual"/> draws only where that id is absent.
/// </summary>
public readonly record struct StencilSettings(int Id, StencilOp Operation, CompareFunction Compare, ColorWriteMask ColorMask);
