namespace NimbrelFPSRuntime.CoreModules.InputSystem;

/// <summary>Names of the legacy input manager's axes and buttons; a table of names only.</summary>
public static class INC
{
    public static readonly string[] Axes =
    [
        "Character Vertical", "Character Horizontal", "Camera Vertical", "Camera Horizontal", "Mouse ScrollWheel",
    ];

    public static readonly string[] Buttons =
    [
        "Crouch", "Sprint", "Fire", "Reload", "Zoom", "Grab", "Change Fire Mode", "Light Walk", "Jump", "Drop",
        "Left Tilt", "Right Tilt",
    ];
}
