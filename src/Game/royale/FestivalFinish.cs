using Tarvel.Engine;

namespace Tarvel;

/// <summary>The festival finishes of harvest weapons. Until they are built weapons keep their own paint.</summary>
public static class FestivalFinish
{
    public static void Paint(Transform root, int slot) { }
}
