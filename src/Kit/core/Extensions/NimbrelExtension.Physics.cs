using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

public static partial class NimbrelExtension
{
    /// <summary>
    /// Sets the kinematic flag of the rigid bodies on the object and its active descendants (own object first,
    /// then depth first), all but the first of them.
    /// </summary>
    public static void SetKinematic(this Transform transform, bool value)
    {
        var bodies = transform.sceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: false);
        for (int i = 1; i < bodies.Length; i++) bodies[i].isKinematic = value;
    }
}
