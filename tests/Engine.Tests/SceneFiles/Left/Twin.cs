/*
 * Shares its short name with Right.Twin, making a bare "Twin" ambiguous.
 */
namespace Tarvel.Engine.Tests.Storage.Left;

public class Twin : Behaviour
{
    public string side = "left";
}
