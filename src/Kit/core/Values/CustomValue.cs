using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>A tagged value: a number, text, vector, rotation or engine object, read by <see cref="valueType"/>.</summary>
[Serializable]
public class CustomValue
{
    public enum ValueType
    {
        Integer = 0,
        Float = 1,
        String = 2,
        Bool = 3,
        Vector2 = 4,
        Vector3 = 5,
        Quaternion = 6,
        Object = 7,
    }

    public static readonly float DefalutNumber = 0f;
    public static readonly string DefalutString = "";
    public static readonly Vector4 DefalutAxes = Vector4.Zero;
    public static readonly EngineObject? DefalutObject = null;

    public ValueType valueType = ValueType.Integer;

    /// <summary>The value for Integer, Float and Bool.</summary>
    public float numberValue = DefalutNumber;

    public string stringValue = DefalutString;

    /// <summary>The value for Vector2 (x, y), Vector3 (x, y, z) and Quaternion (all four).</summary>
    public Vector4 axesValue = DefalutAxes;

    public EngineObject? objectValue = DefalutObject;
}
