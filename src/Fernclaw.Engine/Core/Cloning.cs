using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Fernclaw.Engine;

/// <summary>Maps each object and component of a cloned hierarchy to its copy.</summary>
public sealed class CloneContext
{
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the cloned hierarchy, else the original itself.</summary>
    public T? Remap<T>(T? original) where T : class
    {
        if (original is EngineObject o && map.TryGetValue(o, out var copy)) return (T)(object)copy;
        return original;
    }
}

/// <summary>
/// Deep copy of an object hierarchy the way a prefab system does it: every component field is
/// copied, references into the hierarchy point at the copies, shared assets stay shared, and
/// collections the engine does not copy (dictionaries, sets) keep the fresh component's value.
/// </summary>
internal static class Cloning
{
    enum Kind : byte
    {
        Copy,
        Remap,
        Custom,
        ArrayCopy,
        ArrayRemap,
        ListCopy,
        ListRemap,
        Skip,
    }

    sealed record FieldPlan(FieldInfo Field, Kind Kind);

    static readonly ConcurrentDictionary<Type, FieldPlan[]> plans = new();

    static FieldPlan[] PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldPlan>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                var k = Classify(f.FieldType);
                if (k != Kind.Skip) list.Add(new FieldPlan(f, k));
            }
        }
        return list.ToArray();
    });

    static bool IsEngineRef(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    static Kind Classify(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return Kind.Copy;
        if (IsEngineRef(t)) return Kind.Remap;
        if (typeof(ICloneableField).IsAssignableFrom(t)) return Kind.Custom;
        if (t.IsArray) return IsEngineRef(t.GetElementType()!) ? Kind.ArrayRemap : Kind.ArrayCopy;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsEngineRef(t.GetGenericArguments()[0]) ? Kind.ListRemap : Kind.ListCopy;
        if (typeof(IDictionary).IsAssignableFrom(t) || (t.IsGenericType && t.Namespace == "System.Collections.Generic")) return Kind.Skip;
        return Kind.Copy; // assets, delegates and plain data objects are shared
    }

    internal static void CopyFields(Component source, Component target, CloneContext ctx)
    {
        foreach (var plan in PlanFor(source.GetType()))
        {
            var f = plan.Field;
            var value = f.GetValue(source);
            if (value is null)
            {
                f.SetValue(target, null);
                continue;
            }
            switch (plan.Kind)
            {
                case Kind.Copy:
                    f.SetValue(target, value);
                    break;
                case Kind.Remap:
                    f.SetValue(target, ctx.Remap(value));
                    break;
                case Kind.Custom:
                    f.SetValue(target, ((ICloneableField)value).CloneFor(ctx));
                    break;
                case Kind.ArrayCopy:
                    f.SetValue(target, ((Array)value).Clone());
                    break;
                case Kind.ArrayRemap:
                {
                    var src = (Array)value;
                    var dst = Array.CreateInstance(src.GetType().GetElementType()!, src.Length);
                    for (int i = 0; i < src.Length; i++) dst.SetValue(ctx.Remap(src.GetValue(i)), i);
                    f.SetValue(target, dst);
                    break;
                }
                case Kind.ListCopy:
                case Kind.ListRemap:
                {
                    var src = (IList)value;
                    var dst = (IList)Activator.CreateInstance(value.GetType(), src.Count)!;
                    foreach (var item in src) dst.Add(plan.Kind == Kind.ListRemap ? ctx.Remap(item) : item);
                    f.SetValue(target, dst);
                    break;
                }
            }
        }
    }
}
