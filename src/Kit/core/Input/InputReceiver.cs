using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.InputSystem;

/// <summary>
/// The one input facade of the kit: the project's input-action asset, the configuration in use and the handles of
/// the well-known actions, filled before the first scene loads. Menus switch whole action maps through it and can
/// veto the re-enabling of a map with a predicate.
/// </summary>
public static class InputReceiver
{
    static Func<string, bool>? enableMapPredicate;

    /// <summary>The input-action asset shared by the whole process.</summary>
    public static InputActionAsset? Asset { get; set; }

    /// <summary>The configuration in use.</summary>
    public static InputConfig? Config { get; set; }

    /// <summary>Predicates over an action-map name, asked in the order added; the last one called decides.</summary>
    public static event Func<string, bool> EnableMapPredicate
    {
        add => CallbackList.Add(ref enableMapPredicate, value);
        remove => CallbackList.Remove(ref enableMapPredicate, value);
    }

    public static InputAction? MovementVerticalAction { get; set; }

    public static InputAction? MovementHorizontalAction { get; set; }

    public static InputAction? CameraVerticalAction { get; set; }

    public static InputAction? CameraHorizontalAction { get; set; }

    public static InputAction? JumpAction { get; set; }

    public static InputAction? CrouchAction { get; set; }

    public static InputAction? SprintAction { get; set; }

    public static InputAction? LightWalkAction { get; set; }

    public static InputAction? InteractAction { get; set; }

    public static InputAction? ZoomAction { get; set; }

    public static InputAction? AttackAction { get; set; }

    public static InputAction? ReloadAction { get; set; }

    public static InputAction? SwitchFireModeAction { get; set; }

    public static InputAction? ScrollItemsAction { get; set; }

    public static InputAction? HideItemAction { get; set; }

    public static InputAction? TossItemAction { get; set; }

    public static InputAction? GrabObjectAction { get; set; }

    public static InputAction? ThrowObjectAction { get; set; }

    /// <summary>Finds the configuration and the action asset among the resources, enables the asset and resolves the handles.</summary>
    [Startup(StartupPhase.BeforeFirstScene)]
    public static void Initialize()
    {
        var configs = Assets.LoadAll<InputConfig>("");
        Config = configs.Length > 0 ? configs[0] : new InputConfig();
        var assets = Assets.LoadAll<InputActionAsset>("");
        if (assets.Length > 0) Asset = assets[0];
        else
        {
            Log.Warning("No input action asset among the resources: the kit's actions stay empty");
            Asset = new InputActionAsset();
        }
        Asset.Enable();
        var config = Config;

        MovementVerticalAction = Find(config.GetMovementVerticalPath());
        MovementHorizontalAction = Find(config.GetMovementHorizontalPath());
        CameraVerticalAction = Find(config.GetCameraVerticalPath());
        CameraHorizontalAction = Find(config.GetCameraHorizontalPath());
        JumpAction = Find(config.GetJumpPath());
        CrouchAction = Find(config.GetCrouchPath());
        SprintAction = Find(config.GetSprintPath());
        LightWalkAction = Find(config.GetLightWalkPath());
        InteractAction = Find(config.GetInteractPath());
        ZoomAction = Find(config.GetZoomPath());
        AttackAction = Find(config.GetAttackPath());
        ReloadAction = Find(config.GetReloadPath());
        SwitchFireModeAction = Find(config.GetSwitchFireModePath());
        ScrollItemsAction = Find(config.GetScrollItemsPath());
        HideItemAction = Find(config.GetHideItemPath());
        TossItemAction = Find(config.GetTossItemPath());
        GrabObjectAction = Find(config.GetGrabObjectPath());
        ThrowObjectAction = Find(config.GetThrowObjectPath());
    }

    /// <summary>Enables the named map unless a predicate vetoes it; an unknown name is ignored.</summary>
    public static void EnableMap(string name)
    {
        var map = Asset?.FindActionMap(name, throwIfNotFound: false);
        if (map is null) return;
        var ask = Volatile.Read(ref enableMapPredicate);
        if (ask is null || ask(name)) map.Enable();
    }

    /// <summary>Disables the named map; no predicate is asked and an unknown name is ignored.</summary>
    public static void DisableMap(string name) => Asset?.FindActionMap(name, throwIfNotFound: false)?.Disable();

    public static void EnableAction(string path) => Find(path)?.Enable();

    public static void DisableAction(string path) => Find(path)?.Disable();

    /// <summary>True shows the pointer and keeps it in the window; false hides and locks it.</summary>
    public static void HardwareCursor(bool value)
    {
        Cursor.lockState = value ? CursorLockMode.Confined : CursorLockMode.Locked;
        Cursor.visible = value;
    }

    static InputAction? Find(string? path) => Asset?.FindAction(path, throwIfNotFound: false);

    [Startup(StartupPhase.StaticReset)]
    static void ResetStatics()
    {
        enableMapPredicate = null;
        Asset = null;
        Config = null;

        MovementVerticalAction = null;
        MovementHorizontalAction = null;
        CameraVerticalAction = null;
        CameraHorizontalAction = null;
        JumpAction = null;
        CrouchAction = null;
        SprintAction = null;
        LightWalkAction = null;
        InteractAction = null;
        ZoomAction = null;
        AttackAction = null;
        ReloadAction = null;
        SwitchFireModeAction = null;
        ScrollItemsAction = null;
        HideItemAction = null;
        TossItemAction = null;
        GrabObjectAction = null;
        ThrowObjectAction = null;
    }
}
