namespace Tarvel;

/// <summary>The field bag of a harvest match.</summary>
public sealed class HarvestBag
{
    /// <summary>The seven consumables in id order.</summary>
    public static readonly string[] Keys = ["med_s", "med_m", "med_l", "shield_s", "shield_m", "shield_l", "tonic"];

    /// <summary>The consumable id of a word of <see cref="Keys"/>, -1 for anything else.</summary>
    public static int Id(string? kind) => kind is null ? -1 : Array.IndexOf(Keys, kind);
}
