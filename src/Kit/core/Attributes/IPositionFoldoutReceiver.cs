namespace NimbrelFPSRuntime.Attributes;

/// <summary>Drawer-side receiver of foldout positions; nothing implements it at run time.</summary>
public interface IPositionFoldoutReceiver;
