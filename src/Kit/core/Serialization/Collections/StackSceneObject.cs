/*
 * Fixes the element type of the serializable stack to scene objects; storing, loading and push
 * order come from the base class.
 */
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>A stored stack of scene objects.</summary>
[Serializable]
public class StackSceneObject : SerializableStack<SceneObject>
{
    public StackSceneObject() { }

    public StackSceneObject(IEnumerable<SceneObject> collection) : base(collection) { }

    public StackSceneObject(int capacity) : base(capacity) { }
}
