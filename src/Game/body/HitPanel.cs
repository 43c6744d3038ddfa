using Tarvel.Engine;

namespace Tarvel;

/// <summary>Marks a hit volume of a body: which fighter it belongs to and which zone it is.</summary>
public sealed class HitPanel : Component
{
    public PierFighter? owner;
    public Zone zone;
}
