using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>The offline grenades of a match. Until their flight is built nothing is thrown and nothing veils sight.</summary>
public sealed class DockGrenades : Behaviour
{
    public PierMatch? match;

    public void Setup(PierMatch m) => match = m;

    public void Clear() { }

    /// <summary>Whether a smoke cloud hides the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Veiled(Vector3 from, Vector3 to) => false;
}
