using Tarvel.Engine;

namespace Tarvel;

/// <summary>The offline grenades of a match. Until they are built nothing is thrown, so there is nothing to clear.</summary>
public sealed class DockGrenades : Behaviour
{
    public PierMatch? match;

    public void Setup(PierMatch m) => match = m;

    public void Clear() { }
}
