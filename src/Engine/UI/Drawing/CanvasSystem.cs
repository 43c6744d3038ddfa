namespace Tarvel.Engine.UI;

/// <summary>The retained UI's frame hooks: canvases draw after the cameras; every static state resets per world.</summary>
internal sealed class CanvasSystem : EngineSystem
{
    public override int Order => 100;

    public override void Reset()
    {
        Canvas.ResetAll();
        CanvasUpdate.Reset();
        CanvasDrawLists.Reset();
        UIMaterials.Reset();
        EventSystem.ResetAll();
        Font.ResetAll();
    }

    public override void Render()
    {
        Selectable.RefreshAll();
        CanvasDrawLists.Rebuild();
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new CanvasSystem());
}
