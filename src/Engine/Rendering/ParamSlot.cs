namespace Tarvel.Engine;

/// <summary>Where a material property lands in the program's parameter vectors.</summary>
internal readonly record struct ParamSlot(string Property, int Slot, int Component, ParamKind Kind);
