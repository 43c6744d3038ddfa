/*
 * Draws the room's fighters smoothly between snapshots. ApplyEntry feeds each position into
 * Peer.Heard, which also estimates how far apart samples arrive; each frame MoveStep calls
 * Peer.Step, which reads the buffer through Where a short Delay in the past and eases the drawn
 * position towards it. Sample and playback times must both come from the unscaled clock. Forget
 * has to run whenever a fighter is moved by other means, or old samples would be blended into the
 * new path.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockOnline
{
    /// <summary>One room id's fighter with a short buffer of timestamped positions played back a little in the past.</summary>
    public sealed class Peer
    {
        /// <summary>
        /// Eight samples 0.06 s apart cover 0.42 s, well beyond the longest delay of 0.13 s.
        /// </summary>
        public const int Capacity = 8;

        public readonly PierFighter body;
        public int life;
        public Vector3 destination;
        public float yaw;
        /// <summary>
        /// Runs parallel to heard, oldest first; only indices below count are valid.
        /// </summary>
        public readonly Vector3[] spot = new Vector3[Capacity];
        public readonly float[] heard = new float[Capacity];
        public int count;
        /// <summary>
        /// A starting guess that gives a delay of 0.07 s until Heard has measured real gaps.
        /// </summary>
        public float spacing = 0.06f;
        public Vector3 going;

        public Peer(PierFighter body) => this.body = body;

        /// <summary>The playback delay for the current spacing estimate.</summary>
        public float Delay => Math.Clamp(spacing + 0.01f, 0.05f, 0.13f);

        /// <summary>Records a sample heard at unscaled time <paramref name="now"/>.</summary>
        public void Heard(Vector3 p, float now)
        {
            if (count > 0)
            {
                var q = spot[count - 1];
                float d2 = Vector3.DistanceSquared(p, q);
                // Moves under a millimetre add nothing, so a fighter standing still lets the gap
                // grow.
                if (d2 < 1e-6f) return;
                // Beyond 12 m it is a jump, and the old path is dropped rather than glided across.
                if (d2 > 144f)
                {
                    count = 0;
                }
                else
                {
                    float gap = now - heard[count - 1];
                    if (gap > 0.22f)
                    {
                        spot[0] = q;
                        // After a pause the old spot is re-timed to just before now. With spacing
                        // 0.06 and now 10.00 it becomes 9.94, so the first step plays at normal
                        // speed instead of being stretched over the whole pause.
                        heard[0] = now - MathF.Min(spacing, 0.1f);
                        count = 1;
                    }
                    else
                    {
                        // A running average: spacing 0.06 and a gap of 0.10 give 0.066. Pauses and
                        // jumps are kept out of it.
                        spacing += (gap - spacing) * 0.15f;
                    }
                }
            }
            // When full, the oldest sample is shifted out to keep time order.
            if (count == Capacity)
            {
                Array.Copy(spot, 1, spot, 0, Capacity - 1);
                Array.Copy(heard, 1, heard, 0, Capacity - 1);
                count--;
            }
            spot[count] = p;
            heard[count] = now;
            count++;
        }

        /// <summary>The buffered position at unscaled time <paramref name="t"/>; no extrapolation.</summary>
        public Vector3 Where(float t)
        {
            if (count == 0) return destination;
            if (t <= heard[0]) return spot[0];
            for (int i = 1; i < count; i++)
            {
                if (heard[i] < t) continue;
                // For samples at 10.00 and 10.06, time 10.03 gives the midpoint. The floor avoids
                // dividing by zero when two samples were heard in the same frame.
                float span = MathF.Max(heard[i] - heard[i - 1], 0.001f);
                float f = Math.Clamp((t - heard[i - 1]) / span, 0f, 1f);
                return Vector3.Lerp(spot[i - 1], spot[i], f);
            }
            return spot[count - 1];
        }

        /// <summary>The next drawn position from the drawn position <paramref name="at"/>.</summary>
        public Vector3 Step(Vector3 at, float now, float dt)
        {
            // The velocity below divides by dt.
            if (dt <= 0f) return at;
            float delay = Delay;
            var target = Where(now - delay);
            // Where playback stood one frame earlier; the difference over dt is the velocity to
            // blend towards.
            var previous = Where(now - delay - dt);
            // More than 4 m off, the fighter is placed at once and its velocity cleared.
            if (Vector3.DistanceSquared(target, at) > 16f)
            {
                going = Vector3.Zero;
                return target;
            }

            // The exponential form keeps the easing alike at different frame rates; at 60 Hz it is
            // about 0.15.
            float f = Math.Clamp(1f - MathF.Exp(-10f * dt), 0f, 1f);
            going.X += ((target.X - previous.X) / dt - going.X) * f;
            going.Z += ((target.Z - previous.Z) / dt - going.Z) * f;
            going.Y = 0f;

            float g = 1f - MathF.Exp(-4f * dt);
            // Position first follows the blended velocity, then is pulled gently, about 6% a frame
            // at 60 Hz, so that drift fades without a visible jerk.
            float px = at.X + going.X * dt, pz = at.Z + going.Z * dt;
            at.X = px + g * (target.X - px);
            at.Z = pz + g * (target.Z - pz);

            float speed2 = going.X * going.X + going.Z * going.Z;
            if (speed2 > 0.01f)
            {
                float speed = MathF.Sqrt(speed2);
                float ux = speed > 1e-5f ? going.X / speed : 0f, uz = speed > 1e-5f ? going.Z / speed : 0f;
                // How far the drawn position runs ahead of the target along its travel. A lead of
                // 0.5 m is pulled back by 0.2 m, which limits overshoot when a fighter stops.
                float lead = (at.X - target.X) * ux + (at.Z - target.Z) * uz;
                if (lead > 0.3f)
                {
                    at.X -= ux * (lead - 0.3f);
                    at.Z -= uz * (lead - 0.3f);
                }
            }

            // Height has no velocity and follows faster, about 34% a frame at 60 Hz.
            at.Y += (target.Y - at.Y) * Math.Clamp(1f - MathF.Exp(-25f * dt), 0f, 1f);
            return at;
        }

        /// <summary>Clears the buffer and the blended velocity.</summary>
        public void Forget()
        {
            count = 0;
            going = Vector3.Zero;
        }
    }

    /// <summary>Moves every fighter of the room for this frame: the local one by its controller, the others smoothed.</summary>
    void MoveStep()
    {
        float dt = Time.unscaledDeltaTime;
        float now = Time.unscaledTime;
        float g = Math.Clamp(1f - MathF.Exp(-20f * dt), 0f, 1f);
        var local = Local;
        foreach (var pair in peers)
        {
            var peer = pair.Value;
            var f = peer.body;
            if (!f.IsAlive()) continue;
            bool mine = pair.Key == self && f == local;
            // The local body listed under another id is left alone; only the entry for self may
            // drive it.
            if (f == local && !mine) continue;
            if (mine && Air.Length == 0 && !Mounted)
            {
                // On foot the controller has already moved the body, so only the pose is updated,
                // from horizontal speed.
                if (f.Alive && f.motor is not null && f.motor.enabled)
                {
                    var v = f.motor.velocity;
                    f.NetworkPose(new Vector3(v.X, 0f, v.Z), dt);
                }
                continue;
            }
            var from = f.transform.position;
            Vector3 to;
            if (!mine && f.air.Length == 0 && f.Ride.Length == 0 && EvenPace)
            {
                to = peer.Step(from, now, dt);
            }
            else
            {
                // In the air, on a ride or without EvenPace, the body is pulled straight to the
                // newest position. The buffer is emptied so that a return to Step starts afresh.
                peer.Forget();
                to = from + (peer.destination - from) * g;
            }
            float current = f.transform.eulerAngles.Y;
            // From 350 to 10 degrees the difference is -340, which wraps to +20, the short way
            // round.
            float turn = Wrap(peer.yaw - current);
            f.transform.position = to;
            f.transform.rotation = Quat.Euler(0f, current + g * turn, 0f);
            f.NetworkPose((to - from) / MathF.Max(dt, 0.001f), dt);
        }
    }

    /// <summary>An angle wrapped into -180..180 degrees.</summary>
    static float Wrap(float degrees)
    {
        // The remainder keeps its sign and stays within 360 either way, so one correction is
        // enough.
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
