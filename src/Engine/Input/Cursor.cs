namespace Tarvel.Engine;

/// <summary>How the pointer is held.</summary>
public enum CursorLockMode
{
    None = 0,
    Locked = 1,

    /// <summary>Kept inside the window; this backend treats it as free and visible.</summary>
    Confined = 2,
}

/// <summary>The pointer's lock mode and visibility; the backend applies them.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }

    public static bool visible { get; set; } = true;
}
