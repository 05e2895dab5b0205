using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>An image that draws with a stencil variant of its material, taken from the shared stencil-material cache.</summary>
public abstract class StencilImage : Image, IMaterialModifier
{
    [SerializeField] int _stencilID = 1;

    /// <summary>The mark written or tested; a change takes a new variant before the next draw.</summary>
    public int stencilID
    {
        get => _stencilID;
        set
        {
            if (_stencilID == value) return;
            _stencilID = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The stencil material in use (held between rebuilds, given back when replaced or destroyed).</summary>
    Material? _customMaterial;

    protected abstract StencilOp Operation { get; }
    protected abstract CompareFunction Compare { get; }
    protected abstract ColorWriteMask ColorMask { get; }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (_customMaterial != null) StencilMaterial.Remove(_customMaterial);
        _customMaterial = StencilMaterial.Add(baseMaterial, _stencilID, Operation, Compare, ColorMask);
        return _customMaterial;
    }

    protected override void OnDestroy()
    {
        StencilMaterial.Remove(_customMaterial);
        _customMaterial = null;
        base.OnDestroy();
    }
}
