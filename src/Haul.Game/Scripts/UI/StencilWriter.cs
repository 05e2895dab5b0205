using Haul.Engine.Rendering;

namespace Haul;

/// <summary>Marks its area with <see cref="StencilImage.stencilID"/> and draws nothing visible (the hole of an overlay).</summary>
public sealed class StencilWriter : StencilImage
{
    protected override StencilOp Operation => StencilOp.Replace;
    protected override CompareFunction Compare => CompareFunction.Always;
    protected override ColorWriteMask ColorMask => ColorWriteMask.None;
}
