/*
 * Carries no data; its presence on a field is the whole request.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class TagPopupAttribute : ViewAttribute;
