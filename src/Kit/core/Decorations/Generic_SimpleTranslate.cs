using System.Numerics;
using Tarvel.Engine;

/// <summary>Set dressing: moves the object at constant speeds along its own axes.</summary>
public class Generic_SimpleTranslate : Behaviour
{
    public bool moveX;
    public bool moveY;
    public bool moveZ;

    /// <summary>Units per second.</summary>
    public float moveXSpeed = 2f;
    public float moveYSpeed = 2f;
    public float moveZSpeed = 2f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (moveX) transform.Translate(-Vector3.UnitX * (dt * moveXSpeed), Space.Self);
        if (moveY) transform.Translate(Vector3.UnitY * (dt * moveYSpeed), Space.Self);
        if (moveZ) transform.Translate(-Vector3.UnitZ * (dt * moveZSpeed), Space.Self);
    }
}
