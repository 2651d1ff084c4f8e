using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Keysmith.Engine;

namespace Keysmith.Hosting;

/// <summary>
/// The game keeps its singletons and the current stage in shared fields, as its components expect.
/// One process can build several scenes (tests, a restart), so every new scene starts from clean
/// shared state here: every mutable shared field of every component type of the game is put back,
/// by the type's own <c>internal static void ResetStatics()</c> where it has one (for start values
/// other than the default), else to its default. A new component's fields are covered without a line here.
/// </summary>
internal static class GameStatics
{
    internal readonly record struct Plan(Type Type, MethodInfo Reset, FieldInfo[] Fields);

    static readonly Lazy<Plan[]> s_plan = new(BuildPlan);

    /// <summary>Every game component type with shared fields, what resets it and which fields it declares.</summary>
    internal static IReadOnlyList<Plan> Types => s_plan.Value;

    public static void Reset()
    {
        foreach (var p in s_plan.Value)
        {
            if (p.Reset != null)
            {
                p.Reset.Invoke(null, null);
                continue;
            }
            // Null puts a value-type field back to its default too.
            foreach (var f in p.Fields)
                f.SetValue(null, null);
        }
    }

    // Every component type carries Component's annotation, so its static fields and methods are kept;
    // a component type the build dropped was never used and has no state to reset.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "component types keep their members; dropped types hold no state")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "only component types are read, and they carry the annotation")]
    static Plan[] BuildPlan()
    {
        const BindingFlags declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var plans = new List<Plan>();
        foreach (var t in typeof(GameStatics).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
            var fields = t.GetFields(declared).Where(IsSharedState).ToArray();
            if (fields.Length == 0) continue;
            var reset = t.GetMethod("ResetStatics", declared, Type.EmptyTypes);
            plans.Add(new Plan(t, reset, fields));
        }
        return plans.ToArray();
    }

    // Constants and read-only fields cannot drift. Of the compiler's own fields only the backing
    // fields of shared auto-properties hold game state; the rest are its caches.
    static bool IsSharedState(FieldInfo f) =>
        !f.IsLiteral && !f.IsInitOnly &&
        (f.GetCustomAttribute<CompilerGeneratedAttribute>() == null || f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal));
}
