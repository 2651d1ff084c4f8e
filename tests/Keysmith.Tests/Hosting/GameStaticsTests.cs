/*
 * Checks that a scene built by KeysmithGame.CreateScene does not inherit what an earlier game left
 * in the static fields listed by GameStatics.Types. The test plants made-up values in those
 * fields, builds a scene, reads the fields back, and repeats the round with different values. A
 * result that follows the planted value shows a missed reset. The fields outlive a scene, so
 * Dispose resets them after each test.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Hosting;

namespace Keysmith.Tests.Hosting;

public class GameStaticsTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    /// <summary>A value for the field to be left with (two different ones by variant), or null where none can be made.</summary>
    static object Dirty(Type t, int variant)
    {
        if (t == typeof(string)) return "left over " + variant;
        if (t == typeof(bool)) return variant == 0;
        if (t.IsEnum) return Enum.ToObject(t, 0x5EED + variant);
        if (t == typeof(int)) return 0x5EED + variant;
        if (t == typeof(float)) return 12345.5f + variant;
        if (t == typeof(double)) return 12345.5 + variant;
        if (t == typeof(Vector3)) return new Vector3(123.25f + variant, 456.5f, 789.75f);
        if (t == typeof(Vector2)) return new Vector2(123.25f + variant, 456.5f);
        if (t == typeof(Quaternion)) return variant == 0 ? new Quaternion(0.5f, 0.5f, 0.5f, 0.5f) : new Quaternion(0, 1, 0, 0);
        // Null marks a type with no usable value, and Fields() then drops such fields from the
        // check.
        if (t.IsValueType || typeof(Delegate).IsAssignableFrom(t)) return null;
        var concrete = t.IsAbstract || t.IsInterface
            ? t.Assembly.GetTypes().Concat(typeof(GameStatics).Assembly.GetTypes())
                .FirstOrDefault(c => t.IsAssignableFrom(c) && !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters)
            : t;
        // No constructor runs, so none is required and none can have side effects; the object only
        // has to be recognisable by reference later.
        return concrete == null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    static List<FieldInfo> Fields() => GameStatics.Types.SelectMany(p => p.Fields).Where(f => Dirty(f.FieldType, 0) != null).ToList();

    /// <summary>Leaves every field with a variant's value, builds a new scene, and reads what the fields hold then.</summary>
    static object[] AfterNewScene(List<FieldInfo> fields, int variant, out object[] leftOver)
    {
        leftOver = fields.Select(f => Dirty(f.FieldType, variant)).ToArray();
        for (int i = 0; i < fields.Count; i++) fields[i].SetValue(null, leftOver[i]);
        using var scene = KeysmithGame.CreateScene(SceneServices.InMemory(1));
        var now = fields.Select(f => f.GetValue(null)).ToArray();
        for (int i = 0; i < fields.Count; i++)
        {
            // What a new scene puts in a shared field is its own.
            if (now[i] is Component c) Assert.Same(scene, c.Scene);
            if (now[i] is GameObject go) Assert.Same(scene, go.Scene);
        }
        return now;
    }

    [Fact]
    public void A_new_scene_leaves_no_shared_field_of_any_game_component_as_the_last_one_left_it()
    {
        var fields = Fields();
        Assert.Contains(fields, f => f.DeclaringType == typeof(GameManager));
        Assert.Contains(fields, f => f.DeclaringType == typeof(KeyCapSelector));

        var first = AfterNewScene(fields, 0, out var left0);
        var second = AfterNewScene(fields, 1, out var left1);
        for (int i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            string name = $"{f.DeclaringType.Name}.{f.Name}";
            // Values are compared between rounds, since a reset may choose any default as long as
            // it ignores the planted one: an untouched int would read 24301 and then 24302. For
            // objects only identity with the planted one counts, because each scene may rightly
            // install its own.
            if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                Assert.True(Equals(first[i], second[i]), $"{name} depends on what the last scene left: {first[i]} after {left0[i]}, {second[i]} after {left1[i]}");
            else
                Assert.False(ReferenceEquals(first[i], left0[i]) || ReferenceEquals(second[i], left1[i]), $"{name} kept the last scene's object");
        }
    }
}
