/*
 * Holds the registered joints and gives them solver constraints once their bodies are ready.
 * Adding or rebuilding a joint only raises a pending flag; BuildPendingJoints later creates the
 * constraints, and CheckJointBreaks removes joints whose load passes their limits.
 * DestroyConstraints is the common way back to the unbuilt state, from which a joint still in the
 * list can be built again.
 */
using System.Numerics;

namespace Tarvel.Engine;

internal static partial class PhysicsWorld
{
    internal static readonly List<Joint> joints = new();
    /// <summary>
    /// Cleared at the start of a build pass. Joints skipped there stay unbuilt until the flag is
    /// raised again.
    /// </summary>
    static bool jointsPending;
    /// <summary>
    /// Breaks are gathered first, because removing a joint changes the list being walked.
    /// </summary>
    static readonly List<Joint> brokenJoints = new();

    internal static void AddJoint(Joint j)
    {
        if (j.destroyPending || j.IsDestroyed) return;
        if (!j.registered)
        {
            // The flag keeps a joint from being listed twice; a repeated call still requests a
            // build.
            j.registered = true;
            joints.Add(j);
        }
        jointsPending = true;
        topologyDirty = true;
    }

    internal static void RemoveJoint(Joint j)
    {
        if (!j.registered) return;
        DestroyConstraints(j);
        j.registered = false;
        joints.Remove(j);
    }

    internal static void RebuildJoint(Joint j)
    {
        if (!j.registered) return;
        DestroyConstraints(j);
        jointsPending = true;
        topologyDirty = true;
    }

    static void DestroyConstraints(Joint j)
    {
        foreach (var c in j.constraints)
            if (c.IsValid) W.Remove(c);
        j.constraints.Clear();
        // Uses the bodies recorded at build time, since connectedBody may have been changed in the
        // meantime.
        if (j.pairAdded && j.builtSelf is not null && j.builtConnected is not null) RemoveJointPair(j.builtSelf, j.builtConnected);
        j.pairAdded = false;
        j.built = false;
        j.builtSelf = j.builtConnected = null;
        j.builtBody1 = j.builtBody2 = null;
    }

    /// <summary>A body left the simulation: its joints wait until both bodies are back.</summary>
    static void RemoveJointsOf(Rigidbody rb)
    {
        foreach (var j in joints)
            if (j.builtSelf == rb || j.builtConnected == rb) DestroyConstraints(j);
        jointsPending = true;
    }

    static void BuildPendingJoints()
    {
        if (!jointsPending) return;
        jointsPending = false;
        foreach (var j in joints)
        {
            if (j.built || !j.isActiveAndEnabled) continue;
            var self = j.sceneObject.GetComponent<Rigidbody>();
            // A body that is missing or whose shapes are out of date cannot be joined yet.
            if (self?.body is null || self.shapesDirty) continue;
            var other = j.connectedBody;
            if (other is not null && (!other.IsAlive() || other.body is null || other.shapesDirty || other == self)) continue;
            var t = j.transform;
            Vector3 anchorWorld = t.TransformPoint(j.anchor);
            Vector3 connectedWorld;
            if (j.autoConfigureConnectedAnchor)
            {
                // Both anchors start at the same world point; the connected one is stored in the
                // other body's space, or in world space when there is none.
                connectedWorld = anchorWorld;
                j.SetConnectedAnchorSilently(other is not null ? other.transform.InverseTransformPoint(anchorWorld) : anchorWorld);
            }
            else connectedWorld = other is not null ? other.transform.TransformPoint(j.connectedAnchor) : j.connectedAnchor;
            var b1 = other?.body ?? W.NullBody;
            var b2 = self.body;
            try
            {
                j.Create(W, b1, b2, anchorWorld, connectedWorld, t.rotation);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"Joint on '{j.name}' could not be made: {e.Message}");
                // Clears whatever Create had already made; built stays false, so a later pass
                // tries again.
                DestroyConstraints(j);
                continue;
            }
            j.built = true;
            j.builtSelf = self;
            j.builtConnected = other;
            j.builtBody1 = b1;
            j.builtBody2 = b2;
            if (other is not null && !j.enableCollision)
            {
                AddJointPair(self, other);
                j.pairAdded = true;
            }
            // A sleeping body would not react to its new constraint.
            b2.SetActivationState(true);
            if (other is not null) b1.SetActivationState(true);
        }
    }

    static void CheckJointBreaks(float dt)
    {
        if (joints.Count == 0) return;
        // Turns the impulse of one substep into a force. With 4 substeps and dt 0.02 the factor is
        // 200, so an impulse of 0.5 counts as a force of 100.
        float perSecond = W.SubstepCount / dt;
        brokenJoints.Clear();
        foreach (var j in joints)
        {
            if (!j.built) continue;
            if (float.IsPositiveInfinity(j.breakForce) && float.IsPositiveInfinity(j.breakTorque)) continue;
            if (j.LinearImpulse() * perSecond > j.breakForce || j.AngularImpulse() * perSecond > j.breakTorque) brokenJoints.Add(j);
        }
        foreach (var j in brokenJoints)
        {
            // Handlers receive the force limit, not the measured load.
            float force = j.breakForce;
            DestroyConstraints(j);
            RemoveJoint(j);
            if (j.IsAttached)
            {
                var comps = j.sceneObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
                    try { b.OnJointBreak(force); }
                    catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.OnJointBreak on '{b.name}'"); }
                }
            }
            EngineObject.Destroy(j);
        }
        brokenJoints.Clear();
    }
}
