using Tarvel.Engine;

namespace Tarvel;

/// <summary>The title screen.</summary>
public sealed class ArcadeTitle : Behaviour
{
}
