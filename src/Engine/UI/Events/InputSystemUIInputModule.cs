namespace Tarvel.Engine.UI;

/// <summary>The input-action UI module: on this platform the same pointer, touch and navigation handling as <see cref="StandaloneInputModule"/>.</summary>
public class InputSystemUIInputModule : StandaloneInputModule;
