using System.Numerics;
using Tarvel.Engine;

/// <summary>Set dressing: bobs the object up and down around its start height and rocks it gently.</summary>
public class Generic_WaterBob : Behaviour
{
    /// <summary>Amplitude of the bob, in units.</summary>
    public float bobbingHeight = 0.08f;

    /// <summary>Angular speed of the bob, radians per second of game time.</summary>
    public float bobbingSpeed = 1.5f;

    /// <summary>Amplitude of the rocking, in degrees.</summary>
    public float rotationAmount = 0.8f;

    /// <summary>Adds a random amount to speed and rocking at start.</summary>
    public bool randomOffset = true;

    public Vector2 randomRange = new(0.1f, 1f);

    public Vector3 startPos;

    public Quaternion startRotation = Quaternion.Identity;

    protected override void Start()
    {
        startPos = transform.position;
        startRotation = transform.rotation;
        if (randomOffset)
        {
            bobbingSpeed += RandomInRange();
            rotationAmount += RandomInRange();
        }
    }

    protected override void Update()
    {
        float t = Time.time;
        float s = bobbingSpeed;
        var p = transform.position;
        transform.position = new Vector3(p.X, startPos.Y + bobbingHeight * MathF.Sin(t * s), p.Z);
        var rock = Quat.Euler(
            rotationAmount * MathF.Sin(t * s * 0.5f),
            rotationAmount * MathF.Sin(t * s * 0.7f),
            rotationAmount * MathF.Sin(t * s * 0.9f));
        transform.rotation = startRotation * rock;
    }

    float RandomInRange() => Rng.Range(randomRange.X, randomRange.Y);
}
