using Haul.Engine.Rendering;

namespace Haul;

/// <summary>Draws only where the mark <see cref="StencilImage.stencilID"/> is absent (an overlay around a <see cref="StencilWriter"/>'s hole).</summary>
public sealed class StencilInverseReader : StencilImage
{
    protected override StencilOp Operation => StencilOp.Keep;
    protected override CompareFunction Compare => CompareFunction.NotEqual;
    protected override ColorWriteMask ColorMask => ColorWriteMask.All;
}
