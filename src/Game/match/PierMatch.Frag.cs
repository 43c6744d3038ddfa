/*
 * Carries one kill from Report or Note into the feed; the sides stay -1 when no fighter supplied
 * them.
 */
namespace Tarvel;

public sealed partial class PierMatch
{
    /// <summary>One kill-feed entry.</summary>
    public sealed class Frag
    {
        public string killer = "";
        public string victim = "";
        public string weapon = "";
        public Zone zone;
        public bool mine;
        public bool lost;
        public int side = -1;
        public int victimSide = -1;
        public float at;
    }
}
