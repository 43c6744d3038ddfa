namespace NimbrelFPSRuntime.Attributes;

/// <summary>Drawer-side receiver of group positions; nothing implements it at run time.</summary>
public interface IPositionGroupReceiver;
