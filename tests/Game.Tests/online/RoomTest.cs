namespace Tarvel.Game.Tests;

/// <summary>Base of the room client tests: each test leaves the dialled port and the waits as it found them.</summary>
public abstract class RoomTest : IDisposable
{
    public void Dispose()
    {
        OnlineRig.Port = 0;
        DockWaits.Current = new DockWaits();
        GC.SuppressFinalize(this);
    }
}
