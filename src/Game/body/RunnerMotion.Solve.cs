using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class RunnerMotion
{
    /// <summary>
    /// Two-bone limb solver: places <paramref name="upper"/> at <paramref name="basePoint"/> and <paramref name="lower"/>
    /// at the middle joint, bent toward <paramref name="pole"/>, so the limb ends at <paramref name="goal"/> (limited to
    /// its reach). Each bone hangs along its local −y with +z toward the pole; the lower bone stretches (0.9 to 1.5) to
    /// meet a goal out of reach or too close.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Vector3 basePoint, Vector3 goal, Vector3 pole, float upperLength, float lowerLength)
    {
        var delta = goal - basePoint;
        float d = delta.Length();
        float h = d < 0.025f ? 0.025f : MathF.Min(d, upperLength + lowerLength - 0.001f);

        Vector3 direction;
        if (d <= 0.00001f) direction = Vector3.Zero;
        else if (d * d <= 0.00001f) direction = -Vector3.UnitY;
        else direction = delta / d;

        var bend = pole;
        if (direction.LengthSquared() >= float.Epsilon) bend -= direction * Vector3.Dot(bend, direction);
        bend = Normal(bend);
        if (bend.LengthSquared() < 0.001f) bend = Normal(Vector3.Cross(direction, Vector3.UnitX));

        float a = (upperLength * upperLength - lowerLength * lowerLength + h * h) / (2f * h);
        float height = MathF.Sqrt(MathF.Max(0f, upperLength * upperLength - a * a));
        var middle = basePoint + a * direction + height * bend;

        Orient(upper, basePoint, middle, pole);
        Orient(lower, middle, goal, pole);
        float stretch = lowerLength > 0f ? Math.Clamp(Vector3.Distance(middle, goal) / lowerLength, 0.9f, 1.5f) : 1f;
        // Rewritten only on a real change: a new scale makes the physics resize the hit volumes under the bone.
        var scale = lower.localScale;
        if (MathF.Abs(scale.Y - stretch) > 0.0001f || scale.X != 1f || scale.Z != 1f) lower.localScale = new Vector3(1f, stretch, 1f);
    }

    /// <summary>Places one bone at <paramref name="a"/>, its +y pointing from <paramref name="b"/> back to a, +z toward the pole.</summary>
    public static void Orient(Transform joint, Vector3 a, Vector3 b, Vector3 pole)
    {
        var axis = Normal(a - b);
        var forward = pole - axis * Vector3.Dot(pole, axis);
        if (forward.LengthSquared() < 0.00001f) forward = Vector3.UnitZ - axis * axis.Z;
        joint.SetPositionAndRotation(a, Look(forward, axis));
    }

    static Vector3 Normal(Vector3 v)
    {
        float l = v.Length();
        return l <= 0.00001f ? Vector3.Zero : v / l;
    }
}
