/*
 * Marks its target by presence alone and carries no data of its own.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class AssetOnlyAttribute : ValidatorAttribute;
