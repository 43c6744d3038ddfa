namespace Tarvel.Engine;

/// <summary>What one clip curve drives on its object.</summary>
internal enum CurveChannel
{
    Position,
    Rotation,
    Euler,
    Scale,

    /// <summary>A float: an animator parameter, or a float field or property of a component.</summary>
    Float,
}

/// <summary>One curve of a clip: the object path under the animated root, the component type and the property.</summary>
internal sealed class ClipCurve(string path, Type type, string property, AnimationCurve curve, CurveChannel channel, int component)
{
    public readonly string path = path;
    public readonly Type type = type;
    public readonly string property = property;
    public readonly AnimationCurve curve = curve;
    public readonly CurveChannel channel = channel;

    /// <summary>x 0, y 1, z 2, w 3 for transform channels; 0 for floats.</summary>
    public readonly int component = component;

    /// <summary>Reads a transform property name ("localPosition.x", "m_LocalRotation.w", "localEulerAngles.y" ...).</summary>
    public static bool TryParseTransformProperty(string property, out CurveChannel channel, out int component)
    {
        channel = CurveChannel.Float;
        component = -1;
        int dot = property.LastIndexOf('.');
        if (dot <= 0 || dot != property.Length - 2) return false;
        component = property[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
        if (component < 0) return false;
        var head = property.AsSpan(0, dot);
        if (head.StartsWith("m_")) head = head[2..];
        if (head.Equals("localPosition", StringComparison.OrdinalIgnoreCase)) channel = CurveChannel.Position;
        else if (head.Equals("localRotation", StringComparison.OrdinalIgnoreCase)) channel = CurveChannel.Rotation;
        else if (head.Equals("localEulerAngles", StringComparison.OrdinalIgnoreCase) ||
                 head.Equals("localEulerAnglesRaw", StringComparison.OrdinalIgnoreCase)) channel = CurveChannel.Euler;
        else if (head.Equals("localScale", StringComparison.OrdinalIgnoreCase)) channel = CurveChannel.Scale;
        else return false;
        return channel == CurveChannel.Rotation || component < 3;
    }
}
