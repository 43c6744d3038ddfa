/*
 * Registers a loader when the module is initialised, so that files ending in .inputactions.json
 * load as an InputActionAsset named after the file.
 */
namespace Tarvel.Engine;

/// <summary>Input action assets as resource files <c>Name.inputactions.json</c>.</summary>
internal static class InputActionFiles
{
    internal const string Extension = ".inputactions.json";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Assets.RegisterLoader<InputActionAsset>(Load, Extension);

    static InputActionAsset? Load(AssetFile f)
    {
        try
        {
            var asset = InputActionAsset.FromJson(f.ReadAllText());
            asset.name = f.Name;
            return asset;
        }
        catch (ArgumentException e)
        {
            // The reader reports bad JSON as ArgumentException; other exceptions reach the caller.
            Log.Error($"Input actions '{f.ResourcePath}' could not be read: {e.Message}");
            return null;
        }
    }
}
