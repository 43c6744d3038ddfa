using Tarvel.Engine;

namespace Tarvel;

/// <summary>The battle royale controller of a battle royale room. Until it is built it never takes the frame.</summary>
public sealed class PierRoyale : Behaviour
{
    public PierMatch? match;

    public void Setup(PierMatch m) => match = m;

    /// <summary>The controller's per-frame input; true when it handled the whole frame.</summary>
    public bool Tick(bool keyboard) => false;
}
