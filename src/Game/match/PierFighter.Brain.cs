using Tarvel.Engine;

namespace Tarvel;

public sealed partial class PierFighter
{
    // Computer-controlled thinking (seeing, roaming, turning, shooting) comes with the offline opponents.
    void Brain() { }

    /// <summary>Starts the dock arrival of the free-for-all arena.</summary>
    public void EnterDock()
    {
        atLip = false;
        dockStarted = Time.time;
        transform.rotation = System.Numerics.Quaternion.Identity;
        if (agent is not null && agent.isOnNavMesh) agent.SetDestination(new System.Numerics.Vector3(-15f, 3.12f, 7.65f));
    }

    /// <summary>Hands a computer-controlled fighter its gear for a round; <paramref name="slot"/> is its place on its side.</summary>
    public void Issue(int round, int slot)
    {
        if (human) return;
        if (round >= 2) armour = 100;
        if (round >= 4) helmet = true;
        if (round >= 3 && slot % 2 == 1) grenades[(int)Nade.Frag] = 1;
        Wear();
    }
}
