using System.Numerics;
using Tarvel.Engine;

/// <summary>Set dressing: turns the object at constant speeds about its own axes.</summary>
public class Generic_SimpleRotate : Behaviour
{
    public bool rotX;
    public bool rotY;
    public bool rotZ;

    /// <summary>Degrees per second.</summary>
    public float rotXSpeed = 50f;
    public float rotYSpeed = 50f;
    public float rotZSpeed = 50f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (rotX) transform.Rotate(-Vector3.UnitX, dt * rotXSpeed, Space.Self);
        if (rotY) transform.Rotate(Vector3.UnitY, dt * rotYSpeed, Space.Self);
        if (rotZ) transform.Rotate(-Vector3.UnitZ, dt * rotZSpeed, Space.Self);
    }
}
