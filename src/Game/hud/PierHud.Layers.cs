namespace Tarvel;

// The later layers (harvest, battle royale, full map, scoreboard and placings) keep these names until they are built.
public sealed partial class PierHud
{
    public void DressHarvest() { }

    public void DressRoyale() { }

    public void BuildMap() { }

    public void DrawMap(PierMatch game, PierFighter f) { }

    /// <summary>Frees the full map's picture.</summary>
    void DropMap() { }

    public void BuildBoard() { }

    public void DrawBoard(PierMatch game) { }

    public void BuildPlacings() { }

    public void DrawRoyale(PierMatch game, PierPlayer player, PierFighter f) { }
}
