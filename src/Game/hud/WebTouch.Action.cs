namespace Tarvel;

public static partial class WebTouch
{
    /// <summary>What the fingers asked for: held bits last while their condition does, tap bits reach one read.</summary>
    [Flags]
    public enum Action
    {
        None = 0,
        FireHeld = 1,
        FireDown = 2,
        Aim = 4,
        Jump = 8,
        Reload = 16,
        Shop = 32,
        Pause = 64,
        Leave = 128,
        Sprint = 256,
        Crouch = 512,
        Prone = 1024,
    }
}
