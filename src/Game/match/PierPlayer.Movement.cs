/*
 * Turns movement input into motion of the player's fighter for one frame. Tick reads MoveInput,
 * sets the heading from yaw and calls Step, which settles stance first, then speed and fall, then
 * moves the motor. In chase mode, while Riding is true, RideBranch runs in place of Step. Both use
 * the yaw and aim that Tick has already updated, and leave movement and fall on the player between
 * frames.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierPlayer
{
    float lastOrbit;

    // The battle royale controller's ride controller (PierRoyale.Rides, HarvestRides) answers these once it exists.
    static bool Riding => false;
    static bool RideFlying => false;
    static void Drive(float x, float y, bool keyboard) { }

    /// <summary>Keyboard and touch movement: x right, y forward, in the player object's frame.</summary>
    static Vector2 MoveInput(bool keyboard)
    {
        var move = WebTouch.Move;
        if (keyboard)
        {
            move.X += (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f);
            move.Y += (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f);
        }
        return move;
    }

    /// <summary>
    /// W and D together give a length of 1.41, cut to 1 so diagonals are no faster; a half-pushed
    /// touch stick keeps its shorter length.
    /// </summary>
    static Vector2 AtMostOne(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;

    /// <summary>Speed in metres per second for a stance, aim blend and room kind, before the fighter's pace.</summary>
    public static float BaseSpeed(int stance, float aim, bool district)
    {
        float a = Mathf.Clamp01(aim);
        // Aim slows standing most: in a district 8.5 falls to 3.472 at full aim, while crouching
        // falls from 3.6 to 2.88 and prone ignores aim.
        return stance switch
        {
            2 => district ? 1.3f : 1.1f,
            1 => (district ? 3.6f : 2.9f) * (1f - 0.2f * a),
            _ => district ? 8.5f - 5.028f * a : 6.8f - 3.917f * a,
        };
    }

    /// <summary>Stance, speed, gravity, jump, the move itself, step-down and footsteps.</summary>
    void Step(float dt, Vector2 move, bool browsing, bool keyboard)
    {
        var match = PierMatch.I;
        bool canMove = !browsing && !(match is not null && match.Frozen);
        if (!canMove) move = Vector2.Zero;
        move = AtMostOne(move);
        bool jump = canMove && (WebTouch.Has(WebTouch.Action.Jump) || (keyboard && Input.GetKeyDown(KeyCode.Space)));
        // Runs before the stance is read below, so a jump spent on rising cannot also launch the
        // fighter.
        if (!browsing && StanceKeys(keyboard, jump)) jump = false;

        float length = move.Length();
        movement = Mathf.MoveTowards(movement, length, 9f * dt);
        int stance = fighter.stance;
        float speed = BaseSpeed(stance, aim, match is not null && match.District) * fighter.pace;
        sprintPose = stance == 0 && aim < 0.1f && move.LengthSquared() > 0.1f && Time.time - lastShot > 0.45f && !Reloading;

        var motor = fighter.motor;
        bool grounded = motor is not null && motor.isGrounded;
        // The steady -2 presses the motor onto the floor so it keeps reporting ground; a jump's 6
        // against gravity of 18 rises about 1 m.
        if (grounded) fall = stance == 0 && jump ? 6f : -2f;
        else fall = MathF.Max(fall - 18f * dt, -25f);

        if (motor is not null && motor.isActiveAndEnabled)
        {
            var world = Vector3.Transform(new Vector3(move.X, 0f, move.Y), transform.rotation) * speed + Vector3.UnitY * fall;
            motor.Move(world * dt);
            grounded = motor.isGrounded;
            // Only a fighter grounded last frame and not rising is pulled down, so jumps are left
            // alone. The ray starts 0.2 above the feet and reaches 0.45 below them; a hit at 0.5
            // moves it down 0.32.
            if (footed && fall <= 0f && !grounded
                && Physics.Raycast(transform.position + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 0.65f, 1, QueryTriggerInteraction.Ignore))
            {
                float down = MathF.Max(hit.distance - 0.2f + 0.02f, 0f);
                if (down > 0f)
                {
                    motor.Move(-Vector3.UnitY * down);
                    grounded = motor.isGrounded;
                }
            }
        }
        footed = grounded;
        bob += length * speed * dt * 1.85f;

        float now = Time.time;
        if (move.LengthSquared() > 0.1f && grounded && stance != 2 && now > nextStep)
        {
            nextStep = now + (stance == 1 ? 0.5f : 0.32f);
            if (match is not null && match.effects.IsAlive()) match.effects!.Footstep(transform.position, true);
        }
    }

    /// <summary>Driving a vehicle in chase mode: the ride takes the movement, the heading follows it when the look rests.</summary>
    void RideBranch(float dt, Vector2 move, Vector2 look, bool keyboard)
    {
        movement = fall = kick = aim = 0f;
        move = AtMostOne(move);
        Drive(move.X, move.Y, keyboard);
        float now = Time.unscaledTime;
        if (look.LengthSquared() > 0.02f) lastOrbit = now;
        if (move.LengthSquared() > 0.01f && now - lastOrbit > 1.35f)
        {
            float heading = Quat.ToEuler(transform.rotation).Y;
            // Wrap180 picks the shorter turn: from yaw 350 to heading 10 it adds towards 370, not
            // back through 180.
            yaw += Wrap180(heading - yaw) * Ease(5f, dt);
        }
        RideView();
    }
}
