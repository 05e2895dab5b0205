using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>A widget with numbered looks; <see cref="SetState"/> shows one of them.</summary>
public class StateSwitcher : Behaviour
{
    public virtual void SetState(int index) { }

    /// <summary>True when <paramref name="index"/> is inside <paramref name="list"/>.</summary>
    protected static bool Has<T>(List<T> list, int index) => index >= 0 && index < list.Count;
}

/// <summary>Shows entry <c>index</c> of <see cref="gos"/> and hides the others (an index outside the list hides all).</summary>
public sealed class GoStateSwitcher : StateSwitcher
{
    public List<SceneObject> gos = new();

    public override void SetState(int index)
    {
        for (int i = 0; i < gos.Count; i++)
            if (gos[i] != null) gos[i].SetActive(i == index);
    }
}

/// <summary>Gives the image on its object the sprite and colour of a state; each list ignores indexes it lacks.</summary>
public sealed class ImageStateSwitcher : StateSwitcher
{
    public List<Sprite> spriteStates = new();
    /// <summary>Colours written as 8-bit RGBA (#RRGGBBAA).</summary>
    public List<Color> colorStates = new();
    public bool autoSetNativeSize;
    Image? _image;

    Image? Target => _image ??= GetComponent<Image>();

    public override void SetState(int index)
    {
        SetSprite(index);
        SetColor(index);
    }

    public void SetSprite(int index)
    {
        if (!Has(spriteStates, index) || Target is not { } image) return;
        image.sprite = spriteStates[index];
        if (autoSetNativeSize) image.SetNativeSize();
    }

    public void SetColor(int index)
    {
        if (!Has(colorStates, index) || Target is not { } image) return;
        image.color = colorStates[index];
    }
}

/// <summary>Gives the label on its object the text and colour of a state; each list ignores indexes it lacks.</summary>
public sealed class TextStateSwitcher : StateSwitcher
{
    public List<string> textStates = new();
    /// <summary>Colours written as 8-bit RGBA (#RRGGBBAA).</summary>
    public List<Color> colorStates = new();
    Label? _text;

    Label? Target => _text ??= GetComponent<Label>();

    public override void SetState(int index)
    {
        SetText(index);
        SetColor(index);
    }

    public void SetText(int index)
    {
        if (!Has(textStates, index) || Target is not { } label) return;
        label.text = textStates[index];
    }

    public void SetColor(int index)
    {
        if (!Has(colorStates, index) || Target is not { } label) return;
        label.color = colorStates[index];
    }
}
