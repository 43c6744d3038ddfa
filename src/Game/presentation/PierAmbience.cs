using Tarvel.Engine;

namespace Tarvel;

/// <summary>The arena's decoration from its plan (dust, steam, lamp halos). Until it is built it adds nothing.</summary>
public sealed class PierAmbience : Behaviour
{
}
