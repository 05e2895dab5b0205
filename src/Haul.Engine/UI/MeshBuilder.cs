using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>A UI mesh vertex: position in the graphic's local space (y up), texture coordinate ((0,0) = top-left texel) and colour.</summary>
public struct UIVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color color = color;
    /// <summary>Extra per-vertex data for graphics that hand parameters to their drawing (free for effects to use).</summary>
    public Vector2 uv1, uv2;
    public Color color1;
}

/// <summary>
/// The vertices and triangles a graphic builds in its mesh hook. Lists are kept between rebuilds,
/// so rebuilding an unchanged mesh allocates nothing.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<UIVertex> Vertices = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Vertices.Add(new UIVertex(position, uv, color));
        return Vertices.Count - 1;
    }

    public int AddVertex(in UIVertex v)
    {
        Vertices.Add(v);
        return Vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds four vertices joined as (0,1,2) and (2,3,0).</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int i = Vertices.Count;
        Vertices.Add(v0);
        Vertices.Add(v1);
        Vertices.Add(v2);
        Vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned quad from (x0,y0) to (x1,y1) with uvs (u0,v0) at the top-left and (u1,v1) at the bottom-right.</summary>
    public void AddRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        AddQuad(new UIVertex(new Vector2(x0, y0), new Vector2(u0, v1), color),
            new UIVertex(new Vector2(x0, y1), new Vector2(u0, v0), color),
            new UIVertex(new Vector2(x1, y1), new Vector2(u1, v0), color),
            new UIVertex(new Vector2(x1, y0), new Vector2(u1, v1), color));
    }

    /// <summary>The mesh as a triangle list: three vertices per triangle.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (int i in Indices) stream.Add(Vertices[i]);
    }

    /// <summary>Replaces the mesh with a triangle list.</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        Clear();
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            Vertices.Add(stream[i]);
            Vertices.Add(stream[i + 1]);
            Vertices.Add(stream[i + 2]);
            AddTriangle(i, i + 1, i + 2);
        }
    }
}

/// <summary>Rewrites a graphic's mesh after the graphic built it (gradients, outlines, …).</summary>
public interface IMeshModifier
{
    void ModifyMesh(MeshBuilder mesh);
}

/// <summary>Chooses the material a graphic on the same object draws with (stencil variants, …).</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
