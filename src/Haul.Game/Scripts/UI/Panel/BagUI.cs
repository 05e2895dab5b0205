namespace Haul;

/// <summary>The in-run bag screen; a stand-in until the in-run bag issue builds it as a panel.</summary>
public class BagUI
{
    /// <summary>Opens the screen as the replace station of pet skill 5.</summary>
    public static void OpenChangeSkill() { } // the station arrives with the in-run bag screen

    /// <summary>Opens the screen as the copy station of pet skill 6.</summary>
    public static void OpenCopySkill() { } // the station arrives with the in-run bag screen
}
