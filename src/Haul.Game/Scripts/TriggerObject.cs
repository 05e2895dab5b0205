namespace Haul;

/// <summary>An exhibition stand's trigger area: <see cref="Select"/> is the stand the player stands at.</summary>
public class TriggerObject : Behaviour
{
    /// <summary>The stand whose area was entered last and not left yet, or null.</summary>
    public static TriggerObject? Select;

    static TriggerObject() => Statics.OnReset(() => Select = null);

    protected override void OnTriggerEnter2D(Collider2D other) => Select = this;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Select == this) Select = null;
    }

    protected override void OnDisable()
    {
        // A hidden hall is not walked: its stands cannot stay selected.
        if (Select == this) Select = null;
    }
}
