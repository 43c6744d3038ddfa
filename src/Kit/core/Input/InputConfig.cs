/*
 * Stores one path string per action and hands each out through a getter. InputReceiver.Initialize
 * takes the first InputConfig among the resources, or creates one with the defaults below, and
 * looks each path up in the action asset. That lookup does not throw, so a path that matches no
 * action leaves its handle null. The paths are read only during Initialize; a value changed later
 * has no effect on the handles until it runs again.
 */
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.InputSystem;

/// <summary>The kit's input configuration: the "Map/Action" path of each well-known action.</summary>
[Serializable]
public class InputConfig : DataAsset
{
    /// <summary>
    /// The initializers are the values in force when Initialize finds no configuration asset and
    /// builds one with new. All the defaults lie in the "Player" map, so
    /// InputReceiver.DisableMap("Player") turns off every one of these actions together.
    /// </summary>
    [SerializeField]
    string movementVerticalPath = "Player/Movement Vertical";

    [SerializeField]
    string movementHorizontalPath = "Player/Movement Horizontal";

    [SerializeField]
    string cameraVerticalPath = "Player/Camera Vertical";

    [SerializeField]
    string cameraHorizontalPath = "Player/Camera Horizontal";

    [SerializeField]
    string jumpPath = "Player/Jump";

    [SerializeField]
    string crouchPath = "Player/Crouch";

    [SerializeField]
    string sprintPath = "Player/Sprint";

    [SerializeField]
    string lightWalkPath = "Player/Light Walk";

    [SerializeField]
    string zoomPath = "Player/Zoom";

    [SerializeField]
    string attackPath = "Player/Attack";

    [SerializeField]
    string reloadPath = "Player/Reload";

    [SerializeField]
    string switchFireModePath = "Player/Switch Fire Mode";

    [SerializeField]
    string scrollItemsPath = "Player/Scroll Items";

    [SerializeField]
    string hideItemPath = "Player/Hide Item";

    [SerializeField]
    string tossItemPath = "Player/Toss Item";

    [SerializeField]
    string interactPath = "Player/Interact";

    [SerializeField]
    string grabObjectPath = "Player/Grab Object";

    [SerializeField]
    string throwObjectPath = "Player/Throw Object";

    /// <summary>
    /// Returned as stored, with no check; Initialize passes it to Find, which resolves it to
    /// MovementVerticalAction.
    /// </summary>
    public string GetMovementVerticalPath() => movementVerticalPath;

    public string GetMovementHorizontalPath() => movementHorizontalPath;

    public string GetCameraVerticalPath() => cameraVerticalPath;

    public string GetCameraHorizontalPath() => cameraHorizontalPath;

    public string GetJumpPath() => jumpPath;

    public string GetCrouchPath() => crouchPath;

    public string GetSprintPath() => sprintPath;

    public string GetLightWalkPath() => lightWalkPath;

    public string GetZoomPath() => zoomPath;

    public string GetAttackPath() => attackPath;

    public string GetReloadPath() => reloadPath;

    public string GetSwitchFireModePath() => switchFireModePath;

    public string GetScrollItemsPath() => scrollItemsPath;

    public string GetHideItemPath() => hideItemPath;

    public string GetTossItemPath() => tossItemPath;

    public string GetInteractPath() => interactPath;

    public string GetGrabObjectPath() => grabObjectPath;

    public string GetThrowObjectPath() => throwObjectPath;
}
