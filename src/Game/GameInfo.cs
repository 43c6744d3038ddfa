namespace Tarvel;

/// <summary>Names the game shows and reports.</summary>
public static class GameInfo
{
    public const string Title = "Tarvel Brindo";
}
