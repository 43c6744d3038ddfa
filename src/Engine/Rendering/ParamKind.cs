namespace Tarvel.Engine;

/// <summary>How a material property is read into a parameter slot.</summary>
internal enum ParamKind
{
    Float = 0,
    Color = 1,
    Vector = 2,
}
