namespace Lumaro.Dirichlet;

/// <summary>The platform's dialog that <see cref="InitializationFailureDialog"/> puts its text in.</summary>
public interface IFailureDialogView
{
    void Show(string text);
    void Dismiss();
}
