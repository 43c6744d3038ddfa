using System.Numerics;
using System.Reflection;
using System.Text;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>Functions the kit calls on transforms, bodies, animators, layer masks and types.</summary>
public static partial class NimbrelExtension
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Turns <paramref name="referenes"/> toward <paramref name="target"/> by frame time × <paramref name="smooth"/>.</summary>
    public static void LookAt(this Transform referenes, Transform target, float smooth)
    {
        var look = Quat.LookRotation(target.position - referenes.position, Vector3.UnitY);
        referenes.rotation = Quat.Slerp(referenes.rotation, look, Time.deltaTime * smooth);
    }

    /// <summary>Sets the local Euler angle of one axis, keeping the other two.</summary>
    public static void FreezeRotation(this Transform referenes, Axis axis, float value)
    {
        var e = referenes.localEulerAngles;
        referenes.localEulerAngles = With(e, axis, value);
    }

    /// <summary>Sets the local position coordinate of one axis, keeping the other two.</summary>
    public static void FreezePosition(this Transform referenes, Axis axis, float value)
    {
        var p = referenes.localPosition;
        referenes.localPosition = With(p, axis, value);
    }

    static Vector3 With(Vector3 v, Axis axis, float value)
    {
        switch (axis)
        {
            case Axis.X: v.X = value; break;
            case Axis.Y: v.Y = value; break;
            case Axis.Z: v.Z = value; break;
        }
        return v;
    }

    /// <summary>Puts the object and every descendant, active or not, on a layer.</summary>
    public static void SetLayerRecursively(this Transform target, int layer)
    {
        target.sceneObject.layer = layer;
        for (int i = 0; i < target.childCount; i++) target.GetChild(i).SetLayerRecursively(layer);
    }

    /// <summary>The mask with bit (layer mod 32) cleared.</summary>
    public static LayerMask ExcludeLayer(this LayerMask mask, int layerToRemove) => mask.value & ~(1 << (layerToRemove & 31));

    /// <summary>Whether bit (layer mod 32) of the mask is set.</summary>
    public static bool HasLayer(this LayerMask mask, int layer) => (mask.value & (1 << (layer & 31))) != 0;

    /// <summary>Puts each object of the array on a layer (not their children).</summary>
    public static void SetLayer(this SceneObject[] gameObjects, int layer)
    {
        foreach (var so in gameObjects) so.layer = layer;
    }

    /// <summary>
    /// A random hexadecimal id cut from GUID texts with their dashes removed afterwards: exactly
    /// <paramref name="length"/> characters up to 8, fewer when a dash fell inside the kept part.
    /// </summary>
    public static string GenerateID(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var text = new StringBuilder();
        do text.Append(Guid.NewGuid().ToString("D"));
        while (text.Length < length);
        if (text.Length > length) text.Length = length;
        return text.Replace("-", "").ToString();
    }

    /// <summary>The names from the root object down to <paramref name="current"/>, joined by "/".</summary>
    public static string GetPath(this Transform current)
    {
        var names = new List<string>();
        for (var t = current; t is not null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The types of the module that declares <typeparamref name="T"/> that derive from it.</summary>
    public static IEnumerable<Type> FindSubclassesOf<T>(bool directDescendants) =>
        FindSubclassesOf<T>(directDescendants, typeof(T).Assembly);

    /// <summary>The types of <paramref name="assembly"/> that derive from <typeparamref name="T"/> (directly, or at any depth).</summary>
    public static IEnumerable<Type> FindSubclassesOf<T>(bool directDescendants, Assembly assembly)
    {
        var baseType = typeof(T);
        return ModuleTypes(assembly).Where(t => t != baseType &&
            (directDescendants ? t.BaseType == baseType : baseType.IsAssignableFrom(t)));
    }

    static Type[] ModuleTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    public static T? GetAttribute<T>(this Type target) where T : Attribute => target.GetCustomAttribute<T>();

    public static IEnumerable<T> GetAttributes<T>(this Type target) where T : Attribute => target.GetCustomAttributes<T>();
}
