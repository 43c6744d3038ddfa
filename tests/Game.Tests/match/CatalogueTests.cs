/*
 * Pins down the weapon and gear tables: damage by zone and distance, its rounding, the order of
 * the entries and the lookup of presentation assets. The order is part of the contract, because
 * weapons are addressed by their index in DockLoadout.All. Only the asset test needs a headless
 * host; the rest is plain arithmetic on the tables.
 */
namespace Tarvel.Game.Tests;

public sealed class CatalogueTests
{
    /// <summary>
    /// For weapon 0, 15.895 is 0.55 of 28.9, and the result is still 16 at distance 40, so damage
    /// has stopped falling by then. For weapon 5 a head hit is four times a body hit: 4 x 62.9 =
    /// 251.6.
    /// </summary>
    [Theory]
    [InlineData(0, Zone.Body, 5f, 29)]       // 28.9
    [InlineData(0, Zone.Body, 26f, 16)]      // 15.895
    [InlineData(0, Zone.Body, 40f, 16)]
    [InlineData(5, Zone.Body, 300f, 63)]     // no fall-off: 62.9
    [InlineData(5, Zone.Head, 1f, 252)]      // 251.6
    [InlineData(2, Zone.Body, 14f, 2)]       // 2.142 per pellet
    [InlineData(2, Zone.Foot, 20f, 1)]       // 1.008
    [InlineData(2, Zone.Cell, 1f, 40)]
    [InlineData(1, Zone.Cell, 1f, 100)]
    [InlineData(3, Zone.Leg, 28f, 18)]       // 24*0.88*0.85 = 17.952
    public void Points_by_zone_weapon_and_distance(int weapon, Zone zone, float distance, int expected) =>
        Assert.Equal(expected, DockLoadout.All[weapon].Points(zone, distance));

    [Fact]
    public void Rounding_is_half_to_even_with_a_minimum_of_one()
    {
        // Arm base 20 x power: power 0.125 gives exactly 2.5, power 0.175 gives 3.5.
        var half = Weapon(0.125f);
        var threeHalf = Weapon(0.175f);
        // Both halves are needed: rounding up would turn 2.5 into 3, and rounding down would turn
        // 3.5 into 3.
        Assert.Equal(2, half.Points(Zone.Arm, 0f));
        Assert.Equal(4, threeHalf.Points(Zone.Arm, 0f));
        Assert.Equal(1, Weapon(0.001f).Points(Zone.Foot, 0f));
    }

    static DockLoadout Weapon(float power) => new("T", "T", "T", "", 0, 1, DockSight.MiniDot, 1f, power, 1f, 1f, 60f,
        new(0, 0, 0, 0, 0), new(1f, 5f, 5f, 1f, 0f, 0f), false, 1, DockRecoil.Sway);

    [Fact]
    public void Tables_hold_the_catalogue()
    {
        Assert.Equal(["Pistol", "SMG", "Shotgun", "Machine", "Kite", "Marksman"], DockLoadout.All.Select(w => w.key));
        Assert.True(DockLoadout.Bolo.Melee);
        Assert.True(DockLoadout.All[5].BoltAction);
        Assert.DoesNotContain(DockLoadout.All, w => w.Melee);
        // Smoke is an index into DockGear.All, so moving entries there means changing the constant
        // as well.
        Assert.Equal(DockGear.Smoke, Array.FindIndex(DockGear.All, g => g.key == "Smoke"));
        Assert.Equal(0, DockLoadout.Issued);
    }

    [Fact]
    public void Presentation_assets_by_weapon_key()
    {
        using var host = new Tarvel.Engine.HeadlessHost();
        Assert.Null(DockLoadout.All[0].Presentation);
        Assert.Null(DockLoadout.All[4].Presentation);
        var pistol = new DockEncounter();
        var kit = new DockEncounter();
        Tarvel.Engine.Assets.Register("Armory/Pistol", pistol);
        Tarvel.Engine.Assets.Register("DockEncounter", kit);
        Assert.Same(pistol, DockLoadout.All[0].Presentation);
        // Index 4 has no asset of its own key and gets the shared kit, whereas index 1 stays null
        // below. The earlier nulls were not remembered, so assets may be registered late.
        Assert.Same(kit, DockLoadout.All[4].Presentation);
        Assert.Same(kit, DockEncounter.Load());
        Assert.Null(DockLoadout.All[1].Presentation);
    }
}
