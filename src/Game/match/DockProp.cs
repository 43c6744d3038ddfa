using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// A piece of arena scenery placed by scene data: when it wakes it builds its primitive with the shape builder
/// (sized by the object's own scale, solid unless told otherwise), and a lamp when it has a light range.
/// </summary>
public sealed class DockProp : Behaviour
{
    public PrimitiveType shape = PrimitiveType.Cube;
    public string finish = "Concrete";
    public bool solid = true;

    /// <summary>Range in metres of a point light at the prop; 0 for none.</summary>
    public float lamp;
    public float lampIntensity = 1.6f;
    public Color lampColor = new(1f, 0.86f, 0.62f, 1f);

    bool built;

    protected override void Awake()
    {
        if (built) return;
        built = true;
        DockShape.Part(transform, name, shape, finish, Vector3.Zero, Vector3.One, solid, Vector3.Zero);
        if (lamp <= 0f) return;
        var light = sceneObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = lamp;
        light.intensity = lampIntensity;
        light.color = lampColor;
    }
}
