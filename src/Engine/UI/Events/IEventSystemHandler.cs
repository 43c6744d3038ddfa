namespace Tarvel.Engine.UI;

/// <summary>Marks a component that receives UI events; each event has its own handler interface.</summary>
public interface IEventSystemHandler;
