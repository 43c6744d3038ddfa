using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockOnline
{
    void Send(string line) => channel?.Send(line);

    /// <summary>The pose line: life, position and yaw. No guard of its own.</summary>
    public void SendPose()
    {
        var f = Local;
        if (f is null) return;
        var p = f.transform.position;
        float yaw = f.transform.eulerAngles.Y;
        if (yaw < 0f) yaw += 360f;
        Send(string.Create(Wire, $"P {life} {p.X:F3} {p.Y:F3} {p.Z:F3} {yaw:F1}"));
    }

    /// <summary>A shot along <paramref name="direction"/>: the pose first, then the shot.</summary>
    public void Fire(Vector3 direction, Vector3 muzzle)
    {
        if (!Ready) return;
        SendPose();
        Send(string.Create(Wire, $"F {life} {direction.X:F5} {direction.Y:F5} {direction.Z:F5}"));
        var f = Local;
        var fx = game is not null && game.effects.IsAlive() ? game.effects : null;
        if (f is null || fx is null) return;
        // Drawn at once; damage, blood and sounds wait for the server's hit line.
        var eye = f.Eye;
        if (Physics.Raycast(eye, direction, out var hit, 90f, 1, QueryTriggerInteraction.Ignore))
        {
            fx.Trace(false, true, muzzle, hit.point, hit.normal);
            fx.Impact(hit.collider, hit.point, hit.normal);
        }
        else fx.Trace(false, false, muzzle, eye + direction * 90f, -direction);
    }

    public void Swing(Vector3 direction)
    {
        if (!Ready) return;
        SendPose();
        Send(string.Create(Wire, $"SWING {life} {direction.X:F5} {direction.Y:F5} {direction.Z:F5}"));
    }

    public void Reload()
    {
        if (Ready) Send(string.Create(Wire, $"R {life}"));
    }

    public void Buy(int id)
    {
        if (Ready) Send(string.Create(Wire, $"B {life} {id}"));
    }

    public void BuyArmour(int gear)
    {
        if (Ready) Send(string.Create(Wire, $"A {life} {gear}"));
    }

    /// <summary>Asks for the other side; the line names the side the player is on now.</summary>
    public void SwitchSide()
    {
        if (!Ready) return;
        var f = Local;
        Send(f is not null && f.team > 0 ? "T 1" : "T 0");
    }

    public void Pickup(int item)
    {
        if (Ready) Send(string.Create(Wire, $"L {life} {item}"));
    }

    public void UseRecovery(string key)
    {
        if (Ready) Send(string.Create(Wire, $"USE {life} {key}"));
    }

    public void CancelRecovery()
    {
        if (Ready) Send(string.Create(Wire, $"CANCEL {life}"));
    }

    public void SetAttachment(bool attach, string kind, int slot)
    {
        if (Ready) Send(string.Create(Wire, $"{(attach ? "ATTACH" : "DETACH")} {life} {kind} {slot}"));
    }

    public void Discard(int serial, string kind, int quantity, int source)
    {
        if (Ready) Send(string.Create(Wire, $"DISCARD {life} {serial} {kind} {quantity} {source}"));
    }

    public void Mount(int id)
    {
        if (Ready) Send(string.Create(Wire, $"MOUNT {life} {id}"));
    }

    public void Dismount()
    {
        if (Ready) Send(string.Create(Wire, $"DISMOUNT {life}"));
    }

    public void Drive(float throttle, float turn, int lift)
    {
        if (Ready) Send(string.Create(Wire, $"DRIVE {life} {throttle:F3} {turn:F3} {lift}"));
    }

    public void Mark(Vector3 ground)
    {
        if (Ready) Send(string.Create(Wire, $"MARK {life} {ground.X:F3} {ground.Z:F3}"));
    }

    public void Jump()
    {
        if (Ready) Send(string.Create(Wire, $"J {life}"));
    }

    public void Jump(Vector3 ground)
    {
        if (Ready) Send(string.Create(Wire, $"J {life} {ground.X:F3} {ground.Z:F3}"));
    }

    public void Vote(bool yes)
    {
        if (Ready) Send(yes ? "VOTE 1" : "VOTE 0");
    }

    public void ShowPlazaGear()
    {
        if (Ready && PlazaEnabled) Send("DISPLAY 1");
    }

    /// <summary>Glide steering: a dead zone, at most one line per 0.1 s while the lean moves, the release at once.</summary>
    public void Steer(Vector2 lean, bool dive)
    {
        if (Air != "glide" || !Ready) return;
        float length = lean.Length();
        if (length > 1f) lean /= length;
        if (lean.Length() < 0.12f) lean = Vector2.Zero;
        bool idle = lean.LengthSquared() < 1e-10f && !dive;
        bool wasIdle = leanSent.LengthSquared() < 1e-10f && !Diving;
        if (idle && wasIdle) return;
        float now = Time.unscaledTime;
        if (!idle && now - steerAt < 0.1f && dive == Diving) return;
        leanSent = lean;
        steerAt = now;
        Diving = dive;
        if (!idle) Steered = true;
        Send(string.Create(Wire, $"STEER {life} {lean.X:F3} {lean.Y:F3} {(dive ? 1 : 0)}"));
    }

    /// <summary>Ends the local air phase and puts the fighter back on foot.</summary>
    public void Grounded()
    {
        if (Air.Length == 0) return;
        Steered = false;
        Diving = false;
        leanSent = Vector2.Zero;
        Air = "";
        Marked = false;
        var f = Local;
        if (f is null) return;
        f.Fly("");
        if (f.motor is not null) f.motor.enabled = f.Alive;
    }

    /// <summary>The pose or keep-alive stream at 20 per second, and the end of a silent air phase.</summary>
    void SendStep()
    {
        float now = Time.unscaledTime;
        // A millisecond of slack keeps frames that land on the period (three 60 Hz frames) from slipping a frame.
        if (now + 0.001f >= nextPose)
        {
            nextPose = now + 0.05f;
            var f = Local;
            if (life < 1 || closed || f is null || !f.Alive || Air.Length > 0 || Mounted)
            {
                Send("K");
            }
            else
            {
                if (f.stance != stanceSent)
                {
                    stanceSent = f.stance;
                    Send(string.Create(Wire, $"STANCE {life} {stanceSent}"));
                }
                SendPose();
            }
        }
        if (Air.Length > 0 && now - airSeen > 0.75f) Grounded();
    }
}
