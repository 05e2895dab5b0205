namespace Haul;

/// <summary>The virtual joystick, open during the whole game; a placeholder with no stick until the run HUD brings it.</summary>
public sealed class JoystickUI : UIPanel<JoystickUI>
{
    public override UILayer Layer => UILayer.Bottom;
}
