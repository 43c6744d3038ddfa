/*
 * Works as a bare marker: its presence is all the information it gives.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class HideScriptFieldAttribute : PallixBaseAttribute;
