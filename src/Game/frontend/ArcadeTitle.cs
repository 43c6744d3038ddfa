using Tarvel.Engine;

namespace Tarvel;

/// <summary>The title lobby. Until it is built it only takes the notice left by the last room.</summary>
public sealed class ArcadeTitle : Behaviour
{
    public PierMatch? match;

    public void Open(PierMatch m)
    {
        match = m;
        if (PierMatch.NetworkNotice.Length > 0)
        {
            Log.Info("Korvale notice / " + PierMatch.NetworkNotice);
            PierMatch.NetworkNotice = "";
        }
    }
}
