namespace Lumaro.Dirichlet;

/// <summary>The dialog shown to the player after a final initialization failure.</summary>
public interface IInitializationFailureDialog
{
    void Show(AdError error, bool retried);
    void Dismiss();
}
