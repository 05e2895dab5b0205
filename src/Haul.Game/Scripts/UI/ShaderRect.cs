using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// A graphic that builds one quad over its rect and leaves the look to the draw routine its material names. Per vertex
/// (lower-left, upper-left, upper-right, lower-right): <c>uv</c> = the corner's offset from the rect's centre,
/// <c>uv1</c> = the two parameters, <c>color1</c> = the parameter colour, the vertex colour = the graphic's colour.
/// </summary>
public abstract class ShaderRect : Graphic
{
    /// <summary>The two numbers handed to the routine.</summary>
    protected abstract Vector2 Parameters { get; }

    /// <summary>The colour handed to the routine.</summary>
    protected abstract Color ParameterColor { get; }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = GetPixelAdjustedRect();
        float hw = r.width / 2, hh = r.height / 2;
        var c = UIGraphicValues.ToColor32(color);
        var p = Parameters;
        var pc = ParameterColor;
        UIVertex V(float x, float y, float ox, float oy) => new(new Vector2(x, y), new Vector2(ox, oy), c) { uv1 = p, color1 = pc };
        mesh.AddQuad(V(r.xMin, r.yMin, -hw, -hh), V(r.xMin, r.yMax, -hw, hh), V(r.xMax, r.yMax, hw, hh), V(r.xMax, r.yMin, hw, -hh));
    }

    /// <summary>
    /// The class's default material, made once from the named shader. While the shader cannot be found the canvas's
    /// default material is used (a plain quad) and the next call tries again.
    /// </summary>
    protected static Material DefaultMaterial(ref Material? cache, string shaderName, string materialName)
    {
        if (cache != null) return cache;
        var shader = Shader.Find(shaderName);
        if (shader == null) return Canvas.GetDefaultCanvasMaterial();
        // lives for the process, like the shader; never saved anywhere
        return cache = new Material(shader) { name = materialName };
    }
}
