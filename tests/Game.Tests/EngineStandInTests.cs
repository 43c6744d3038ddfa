namespace Tarvel.Game.Tests;

public sealed class EngineStandInTests
{
    // src/Game/pending holds stand-ins under the names the engine modules will bring (navigation).
    // Game code binds to the stand-ins silently while they exist, so each must go the day its engine type lands.
    [Theory]
    [InlineData("NavMeshAgent")]
    [InlineData("NavMesh")]
    public void The_engine_does_not_bring_a_stand_in_name_yet(string name) =>
        Assert.Null(typeof(Tarvel.Engine.World).Assembly.GetType("Tarvel.Engine." + name));

    [Fact]
    public void No_engine_navigation_type_has_landed_beside_the_stand_in() =>
        Assert.DoesNotContain(typeof(Tarvel.Engine.World).Assembly.GetExportedTypes(), t => t.Namespace == "Tarvel.Engine" && t.Name.StartsWith("NavMesh", StringComparison.Ordinal));
}
