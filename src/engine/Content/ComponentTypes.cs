using System.Reflection;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Content;

/// <summary>
/// Component classes that content files may name, found by simple class name among registered assemblies.
/// The engine's own assembly is registered from the start; the game registers its assembly at start-up.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes the component classes of <paramref name="assembly"/> known to content files (repeat calls are harmless).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || t == typeof(Transform) || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!ByName.TryGetValue(t.Name, out var list)) ByName[t.Name] = list = [];
                list.Add(t);
            }
        }
    }

    /// <summary>The component class named <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    internal static Type? Find(string name, out string problem)
    {
        lock (Gate)
        {
            problem = "";
            if (!ByName.TryGetValue(name, out var list))
            {
                problem = name == nameof(Transform)
                    ? "the transform is set by the object's \"transform\" key, not as a component"
                    : $"unknown component type \"{name}\"";
                return null;
            }
            if (list.Count == 1) return list[0];
            problem = $"component type name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
    }
}
