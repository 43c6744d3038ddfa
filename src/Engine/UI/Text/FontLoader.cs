namespace Tarvel.Engine;

/// <summary>Lets <see cref="Assets"/> load fonts by resource path (".ttf", ".otf", ".ttc").</summary>
internal static class FontLoader
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() =>
        Assets.RegisterLoader<Font>(static f =>
        {
            var font = Font.FromFile(f.FullPath);
            if (font is not null) font.name = f.ResourcePath;
            return font;
        }, ".ttf", ".otf", ".ttc");
}
