using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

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
    internal enum FieldKind : byte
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

    /// <summary>How cloning treats a field of this type (shared with the pool's reset).</summary>
    internal static FieldKind KindOf(Type t) => (FieldKind)(byte)Classify(t);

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

/// <summary>
/// Puts a clone's component back to what a fresh clone of the same original holds, without
/// allocating: the cloned fields copied again from the original (references into the hierarchy
/// remapped), and the fields cloning skips back to the constructor's values (see
/// <see cref="NotClonedAttribute"/>). Plain fields go through a method made once per type, so no
/// value is boxed; lists and arrays are refilled in place when they can be.
/// </summary>
internal static class CloneReset
{
    delegate void FieldCopier(Component source, Component target, Component fresh, CloneContext context);

    sealed class Plan
    {
        public required FieldCopier Plain;
        public required FieldInfo[] Lists;      // List<T> fields copied (or remapped) item by item
        public required bool[] ListRemaps;
        public required FieldInfo[] Arrays;
        public required bool[] ArrayRemaps;
        public required FieldInfo[] Custom;     // ICloneableField: a new copy, as cloning makes
        public required Component Fresh;        // a component as its constructor leaves it, never attached
    }

    static readonly ConcurrentDictionary<Type, Plan> plans = new();

    /// <summary>A component as its constructor leaves it (never attached to an object): for added components.</summary>
    internal static Component Fresh(Type type) => PlanFor(type).Fresh;

    /// <summary>Copies <paramref name="source"/>'s cloned fields into <paramref name="target"/> and resets its skipped ones.</summary>
    internal static void Reset(Component source, Component target, CloneContext context)
    {
        var plan = PlanFor(target.GetType());
        plan.Plain(source, target, plan.Fresh, context);
        for (int i = 0; i < plan.Lists.Length; i++)
        {
            var f = plan.Lists[i];
            var from = (IList?)f.GetValue(source);
            var to = (IList?)f.GetValue(target);
            if (from is null)
            {
                if (to is not null) f.SetValue(target, null);
                continue;
            }
            if (to is null || ReferenceEquals(to, from))
            {
                to = (IList)Activator.CreateInstance(from.GetType(), from.Count)!;
                f.SetValue(target, to);
            }
            else to.Clear();
            for (int k = 0; k < from.Count; k++) to.Add(plan.ListRemaps[i] ? context.Remap(from[k]) : from[k]);
        }
        for (int i = 0; i < plan.Arrays.Length; i++)
        {
            var f = plan.Arrays[i];
            var from = (Array?)f.GetValue(source);
            var to = (Array?)f.GetValue(target);
            if (from is null)
            {
                if (to is not null) f.SetValue(target, null);
                continue;
            }
            if (to is null || ReferenceEquals(to, from) || to.Length != from.Length || to.GetType() != from.GetType())
            {
                to = Array.CreateInstance(from.GetType().GetElementType()!, from.Length);
                f.SetValue(target, to);
            }
            if (plan.ArrayRemaps[i])
                for (int k = 0; k < from.Length; k++) to.SetValue(context.Remap(from.GetValue(k)), k);
            else Array.Copy(from, to, from.Length);
        }
        foreach (var f in plan.Custom)
        {
            var value = f.GetValue(source);
            f.SetValue(target, value is null ? null : ((ICloneableField)value).CloneFor(context));
        }
    }

    static Plan PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var fresh = (Component)Activator.CreateInstance(t)!;
        var method = new DynamicMethod("Reset_" + t.Name, typeof(void), [typeof(Component), typeof(Component), typeof(Component), typeof(CloneContext)], typeof(CloneReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var remap = typeof(CloneReset).GetMethod(nameof(RemapObject), BindingFlags.Static | BindingFlags.NonPublic)!;
        var lists = new List<FieldInfo>();
        var listRemaps = new List<bool>();
        var arrays = new List<FieldInfo>();
        var arrayRemaps = new List<bool>();
        var custom = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var skipped = f.GetCustomAttribute<NotClonedAttribute>();
                if (skipped is not null)
                {
                    if (skipped.KeptWhenReused) continue;
                    var ft = f.FieldType;
                    if (ft.IsValueType || ft == typeof(string))
                        CopyField(il, f, 2); // the constructor's value
                    else FreshReference(il, f);
                    continue;
                }
                switch (Cloning.KindOf(f.FieldType))
                {
                    case Cloning.FieldKind.Copy:
                        CopyField(il, f, 0);
                        break;
                    case Cloning.FieldKind.Remap:
                        // target.f = (T)RemapObject(context, source.f)
                        il.Emit(OpCodes.Ldarg_1);
                        il.Emit(OpCodes.Castclass, t);
                        il.Emit(OpCodes.Ldarg_3);
                        il.Emit(OpCodes.Ldarg_0);
                        il.Emit(OpCodes.Castclass, t);
                        il.Emit(OpCodes.Ldfld, f);
                        il.Emit(OpCodes.Call, remap);
                        il.Emit(OpCodes.Castclass, f.FieldType);
                        il.Emit(OpCodes.Stfld, f);
                        break;
                    case Cloning.FieldKind.Custom:
                        custom.Add(f);
                        break;
                    case Cloning.FieldKind.Skip:
                        FreshReference(il, f); // a dictionary or set cloning does not copy either
                        break;
                    case Cloning.FieldKind.ArrayCopy:
                    case Cloning.FieldKind.ArrayRemap:
                        arrays.Add(f);
                        arrayRemaps.Add(Cloning.KindOf(f.FieldType) == Cloning.FieldKind.ArrayRemap);
                        break;
                    case Cloning.FieldKind.ListCopy:
                    case Cloning.FieldKind.ListRemap:
                        lists.Add(f);
                        listRemaps.Add(Cloning.KindOf(f.FieldType) == Cloning.FieldKind.ListRemap);
                        break;
                }
            }
        }
        il.Emit(OpCodes.Ret);
        return new Plan
        {
            Plain = method.CreateDelegate<FieldCopier>(),
            Lists = [.. lists],
            ListRemaps = [.. listRemaps],
            Arrays = [.. arrays],
            ArrayRemaps = [.. arrayRemaps],
            Custom = [.. custom],
            Fresh = fresh,
        };

        // A reference the constructor left null is set null; a collection it made is emptied.
        void FreshReference(ILGenerator il, FieldInfo f)
        {
            if (f.GetValue(fresh) is null)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, t);
                il.Emit(OpCodes.Ldnull);
                il.Emit(OpCodes.Stfld, f);
                return;
            }
            var clear = f.FieldType.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (clear is null) return; // some other object of its own: kept
            // target.f?.Clear()
            var call = il.DefineLabel();
            var done = il.DefineLabel();
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Brtrue_S, call);
            il.Emit(OpCodes.Pop);
            il.Emit(OpCodes.Br_S, done);
            il.MarkLabel(call);
            il.Emit(clear.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, clear);
            if (clear.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
            il.MarkLabel(done);
        }

        void CopyField(ILGenerator il, FieldInfo f, short fromArg)
        {
            // target.f = from.f
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldarg, fromArg);
            il.Emit(OpCodes.Castclass, t);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
    });

    static object? RemapObject(CloneContext context, object? value) => context.Remap(value);
}
