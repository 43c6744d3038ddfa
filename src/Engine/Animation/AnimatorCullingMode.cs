namespace Tarvel.Engine;

/// <summary>
/// Whether an unseen animator is updated. The engine does not track visibility for animators, so every mode
/// animates always; the setting is kept for the code that reads it.
/// </summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}
