using Tarvel.Engine;

namespace Tarvel;

/// <summary>The runner picker. Until it is built it deploys the first runner as soon as its frame comes.</summary>
public sealed class CrewPicker : Behaviour
{
    public PierMatch? match;

    public void Open(PierMatch m) => match = m;

    protected override void Start()
    {
        if (match.IsAlive()) match!.Deploy(0);
    }
}
