using Tarvel.Engine;

namespace Tarvel;

/// <summary>A weapon of the catalogue. The index in <see cref="All"/> is the weapon's identity everywhere.</summary>
public sealed class DockLoadout
{
    /// <summary>The weapon index every fighter starts with.</summary>
    public const int Issued = 0;

    public readonly string key;
    public readonly string name;
    public readonly string group;
    public readonly string description;
    public readonly int price;
    public readonly int capacity;
    public readonly int pellets;
    public readonly float interval;
    public readonly float recoil;
    public readonly float power;
    public readonly float reload;
    public readonly float aimFov;
    public readonly bool automatic;
    public readonly DockSight sight;
    public readonly DockHandling handling;
    public readonly DockReach reach;
    public readonly DockRecoil pattern;

    public DockLoadout(string key, string name, string group, string description, int price, int capacity, DockSight sight,
        float interval, float power, float recoil, float reload, float aimFov, DockHandling handling, DockReach reach,
        bool automatic, int pellets, DockRecoil pattern)
    {
        this.key = key;
        this.name = name;
        this.group = group;
        this.description = description;
        this.price = price;
        this.capacity = capacity;
        this.pellets = pellets;
        this.interval = interval;
        this.recoil = recoil;
        this.power = power;
        this.reload = reload;
        this.aimFov = aimFov;
        this.automatic = automatic;
        this.sight = sight;
        this.handling = handling;
        this.reach = reach;
        this.pattern = pattern;
    }

    /// <summary>The six weapons by identity 0 to 5.</summary>
    public static readonly DockLoadout[] All =
    [
        new("Pistol", "Skiff 12", "Light", "Issued semi-auto sidearm", 0, 12, DockSight.MiniDot, 0.23f, 0.85f, 0.72f, 1.05f, 58f,
            new(0.105f, 0.2f, 0.012f, 5.4f, -6f), new(2f, 9f, 26f, 0.55f, 0.01f, 0.004f), false, 1, DockRecoil.Sway),
        new("SMG", "Switch 32", "Light", "Rapid-fire SMG, short reach", 1250, 32, DockSight.ReflexRing, 0.078f, 0.62f, 0.66f, 1.45f, 56f,
            new(0.08f, 0.64f, 0.009f, 1.9f, 8f), new(2.2f, 7f, 22f, 0.42f, 0.02f, 0.009f), true, 1, DockRecoil.Sway),
        new("Shotgun", "Breaker 6", "Support", "Eight-pellet scattergun, close range", 1550, 6, DockSight.OpenBead, 0.68f, 0.42f, 2f, 1.5f, 58f,
            new(0.32f, 0.17f, 0.042f, 7.2f, -8f), new(1.5f, 4f, 14f, 0.15f, 0.085f, 0.07f), false, 8, DockRecoil.Sway),
        new("Machine", "Capstan 60", "Support", "Heavy automatic, climbs then sweeps", 2800, 60, DockSight.Chevron, 0.105f, 0.88f, 1.42f, 4.12f, 50f,
            new(0.28f, 0.83f, 0.026f, 3.9f, 6f), new(2.8f, 16f, 40f, 0.7f, 0.016f, 0.008f), true, 1, DockRecoil.Tee),
        new("Kite", "Kite 06", "Rifles", "Automatic carbine", 3000, 24, DockSight.Holo, 0.124f, 1f, 1f, 1.52f, 53f,
            new(0.15f, 0.34f, 0.017f, 3.3f, -4f), new(4f, 18f, 45f, 0.78f, 0.008f, 0.0025f), true, 1, DockRecoil.Sway),
        new("Marksman", "Beacon 8", "Rifles", "Scoped marksman rifle", 3600, 8, DockSight.Scope, 0.68f, 1.85f, 1.8f, 2.16f, 20f,
            new(0.39f, 0.22f, 0.039f, 6.1f, 5f), new(4f, 90f, 90f, 1f, 0.03f, 0f), false, 1, DockRecoil.Sway),
    ];

    /// <summary>The melee weapon, apart from the table; recognised by its capacity of 0.</summary>
    public static readonly DockLoadout Bolo =
        new("Bolo", "Bolo", "Melee", "Farm blade, arm's reach", 0, 0, DockSight.MiniDot, 0.74f, 1f, 1f, 0f, 70f,
            new(0.2f, 0.2f, 0f, 0f, 0f), new(1f, 2.1f, 2.1f, 1f, 0f, 0f), true, 1, DockRecoil.Sway);

    /// <summary>Bodies and the first-person view use weapon skin models when present.</summary>
    public static bool Skins = true;

    /// <summary>Only the scoped rifle works a bolt after each shot.</summary>
    public bool BoltAction => sight == DockSight.Scope;

    /// <summary>Only the blade has no magazine.</summary>
    public bool Melee => capacity == 0;

    /// <summary>The weapon's presentation asset: the carbine's own, otherwise "Armory/" + key; null when missing.</summary>
    public DockEncounter? Presentation => key == "Kite" ? DockEncounter.Load() : Assets.Load<DockEncounter>("Armory/" + key);

    /// <summary>Health points one projectile takes from a fighter hit in <paramref name="zone"/> at <paramref name="distance"/> metres.</summary>
    public int Points(Zone zone, float distance)
    {
        float a = reach.full == reach.fade ? 0f : Math.Clamp((distance - reach.full) / (reach.fade - reach.full), 0f, 1f);
        float b = zone switch
        {
            Zone.Body => 34f * power,
            Zone.Arm => 20f * power,
            Zone.Leg => 24f * power,
            Zone.Head => reach.head * 34f * power,
            Zone.Cell => pellets < 2 ? 100f : 40f,
            _ => 16f * power,
        };
        float value = b * ((reach.floor - 1f) * a + 1f);
        int points = (int)Math.Round((double)value, MidpointRounding.ToEven);
        return Math.Max(1, points);
    }
}
