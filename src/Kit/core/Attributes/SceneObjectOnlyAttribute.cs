/*
 * Marks its target for a check and carries no options of its own.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class SceneObjectOnlyAttribute : ValidatorAttribute;
