using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Raw device state written before each frame by the backend (or scripted by a headless test).
/// Positions are pixels with a bottom-left origin, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>Keys held down now, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] keys = new bool[(int)KeyCode.Count];

    /// <summary>Mouse buttons held down now: 0 left, 1 right, 2 middle.</summary>
    public readonly bool[] mouseButtons = new bool[3];

    public Vector2 mousePosition;

    /// <summary>Mouse movement since the last frame in pixels, x right, y up.</summary>
    public Vector2 mouseDelta;

    /// <summary>Wheel movement this frame; positive turned away from the player.</summary>
    public float wheel;

    /// <summary>Characters typed since the last frame.</summary>
    public string text = "";

    public bool keyboardPresent = true;
    public bool mousePresent = true;
    public bool touchPresent;

    /// <summary>Touch points down now: a stable id and a pixel position.</summary>
    public readonly List<TouchPoint> touches = new();

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        mouseDelta = Vector2.Zero;
        wheel = 0f;
        text = "";
        touches.Clear();
    }
}

/// <summary>One raw touch point of the backend: stable id while the finger stays down.</summary>
public readonly record struct TouchPoint(int id, Vector2 position);
