/*
 * Is reachable from scene files by its full type name.
 */
namespace Tarvel.Engine.Tests.Storage.Right;

public class Twin : Behaviour
{
    public string side = "";
}
