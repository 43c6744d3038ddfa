namespace Tarvel.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its <see cref="alpha"/> multiplies every graphic below, and it can make the
/// controls below non-interactive or let pointer hits pass through them. Parent groups combine unless
/// <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : ToggleComponent, ICanvasRaycastFilter
{
    [SerializeField] float m_Alpha = 1f;
    [SerializeField] bool m_Interactable = true;
    [SerializeField] bool m_BlocksRaycasts = true;
    [SerializeField] bool m_IgnoreParentGroups;

    /// <summary>Opacity of everything below, 0 to 1.</summary>
    public float alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether controls below accept input.</summary>
    public bool interactable { get => m_Interactable; set => m_Interactable = value; }

    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool blocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups { get => m_IgnoreParentGroups; set => m_IgnoreParentGroups = value; }

    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => m_BlocksRaycasts;

    /// <summary>The group on <paramref name="obj"/> when it has one, else a new one ("the one it has, else a new one").</summary>
    public static CanvasGroup GetOrAdd(SceneObject obj) => obj.GetOrAddComponent<CanvasGroup>();
}
