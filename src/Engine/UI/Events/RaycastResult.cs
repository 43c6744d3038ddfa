using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (the graphic's object).</summary>
    public SceneObject? sceneObject;

    public BaseRaycaster? module;

    /// <summary>Distance from the camera (0 for screen canvases).</summary>
    public float distance;

    /// <summary>Order of the hit among the raycaster's results.</summary>
    public float index;

    /// <summary>Drawing order of the graphic in its canvas (higher is on top).</summary>
    public int depth;

    /// <summary>Sorting order of the canvas.</summary>
    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector3 worldNormal;

    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && sceneObject is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => sceneObject is null ? "Nothing" : $"{sceneObject.name} (depth {depth}, order {sortingOrder})";
}
