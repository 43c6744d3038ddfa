namespace NimbrelFPSRuntime;

/// <summary>Identity of the first-person kit.</summary>
public static class KitInfo
{
    public const string Name = "NimbrelFPSRuntime";
}
