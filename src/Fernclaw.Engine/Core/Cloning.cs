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
/// One field plan per component type, worked out once, serves both a new clone
/// (<see cref="CopyFields"/>) and a pooled clone put back to what a new one holds
/// (<see cref="Reset"/>). Plain fields go through a method made once per type, so no value is
/// boxed; lists and arrays are copied item by item (refilled in place on a reset when they can be).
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

    delegate void FieldCopier(Component source, Component target, Component? fresh, CloneContext context);

    /// <summary>What cloning does with each field of one component type.</summary>
    sealed class Plan(Type type)
    {
        public readonly Type Type = type;
        public required FieldCopier Plain;         // value fields copied, object references remapped
        public required FieldInfo[] Lists;         // List<T> fields copied (or remapped) item by item
        public required bool[] ListRemaps;
        public required FieldInfo[] Arrays;
        public required bool[] ArrayRemaps;
        public required FieldInfo[] Custom;        // ICloneableField: a new copy
        public required FieldInfo[] Skipped;       // [NotCloned] (not kept when reused) and uncopied collections
        Restorer? restorer;

        /// <summary>Made on the first reset only: a new clone already holds the constructor's values.</summary>
        public Restorer Restore => Volatile.Read(ref restorer) ?? MakeRestorer();

        Restorer MakeRestorer()
        {
            var made = Restorer.For(this);
            return Interlocked.CompareExchange(ref restorer, made, null) ?? made;
        }
    }

    /// <summary>Puts the skipped fields back to the constructor's values: a component as its constructor leaves it, and the method that copies from it.</summary>
    sealed class Restorer
    {
        public required Component Fresh;           // never attached to an object
        public required FieldCopier Copy;

        public static Restorer For(Plan plan)
        {
            var t = plan.Type;
            var fresh = (Component)Activator.CreateInstance(t)!;
            var method = new DynamicMethod("Restore_" + t.Name, typeof(void), [typeof(Component), typeof(Component), typeof(Component), typeof(CloneContext)], typeof(Cloning).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            foreach (var f in plan.Skipped)
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string))
                    CopyField(il, t, f, 2); // the constructor's value
                else if (f.GetValue(fresh) is null)
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, t);
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Stfld, f);
                }
                else ClearField(il, t, f); // a collection the constructor made is emptied
            }
            il.Emit(OpCodes.Ret);
            return new Restorer { Fresh = fresh, Copy = method.CreateDelegate<FieldCopier>() };
        }
    }

    static readonly ConcurrentDictionary<Type, Plan> plans = new();

    /// <summary>A component as its constructor leaves it (never attached to an object): for added components.</summary>
    internal static Component Fresh(Type type) => PlanFor(type).Restore.Fresh;

    /// <summary>Fills the new clone <paramref name="target"/> (as its constructor left it) from <paramref name="source"/>.</summary>
    internal static void CopyFields(Component source, Component target, CloneContext context) => Copy(PlanFor(source.GetType()), source, target, context, reuse: false);

    /// <summary>Copies <paramref name="source"/>'s cloned fields into the used <paramref name="target"/> and resets its skipped ones.</summary>
    internal static void Reset(Component source, Component target, CloneContext context)
    {
        var plan = PlanFor(target.GetType());
        var restore = plan.Restore;
        restore.Copy(restore.Fresh, target, restore.Fresh, context);
        Copy(plan, source, target, context, reuse: true);
    }

    static void Copy(Plan plan, Component source, Component target, CloneContext context, bool reuse)
    {
        plan.Plain(source, target, null, context);
        for (int i = 0; i < plan.Lists.Length; i++)
        {
            var f = plan.Lists[i];
            var from = (IList?)f.GetValue(source);
            var to = reuse ? (IList?)f.GetValue(target) : null;
            if (from is null)
            {
                if (!reuse || to is not null) f.SetValue(target, null);
                continue;
            }
            if (to is null || ReferenceEquals(to, from))
            {
                to = (IList)Activator.CreateInstance(from.GetType(), from.Count)!;
                f.SetValue(target, to);
            }
            else to.Clear();
            bool remap = plan.ListRemaps[i];
            for (int k = 0; k < from.Count; k++) to.Add(remap ? context.Remap(from[k]) : from[k]);
        }
        for (int i = 0; i < plan.Arrays.Length; i++)
        {
            var f = plan.Arrays[i];
            var from = (Array?)f.GetValue(source);
            var to = reuse ? (Array?)f.GetValue(target) : null;
            if (from is null)
            {
                if (!reuse || to is not null) f.SetValue(target, null);
                continue;
            }
            if (from.Rank != 1)
            {
                f.SetValue(target, from.Clone()); // a grid of values: copied whole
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

    static Plan PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var method = new DynamicMethod("Clone_" + t.Name, typeof(void), [typeof(Component), typeof(Component), typeof(Component), typeof(CloneContext)], typeof(Cloning).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var remap = typeof(Cloning).GetMethod(nameof(RemapObject), BindingFlags.Static | BindingFlags.NonPublic)!;
        var lists = new List<FieldInfo>();
        var listRemaps = new List<bool>();
        var arrays = new List<FieldInfo>();
        var arrayRemaps = new List<bool>();
        var custom = new List<FieldInfo>();
        var skipped = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotClonedAttribute>() is { } notCloned)
                {
                    if (!notCloned.KeptWhenReused) skipped.Add(f);
                    continue;
                }
                var kind = Classify(f.FieldType);
                switch (kind)
                {
                    case Kind.Copy:
                        CopyField(il, t, f, 0);
                        break;
                    case Kind.Remap:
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
                    case Kind.Custom:
                        custom.Add(f);
                        break;
                    case Kind.Skip:
                        skipped.Add(f); // a dictionary or set: a new clone keeps its own, a reset empties it
                        break;
                    case Kind.ArrayCopy:
                    case Kind.ArrayRemap:
                        arrays.Add(f);
                        arrayRemaps.Add(kind == Kind.ArrayRemap);
                        break;
                    case Kind.ListCopy:
                    case Kind.ListRemap:
                        lists.Add(f);
                        listRemaps.Add(kind == Kind.ListRemap);
                        break;
                }
            }
        }
        il.Emit(OpCodes.Ret);
        return new Plan(t)
        {
            Plain = method.CreateDelegate<FieldCopier>(),
            Lists = [.. lists],
            ListRemaps = [.. listRemaps],
            Arrays = [.. arrays],
            ArrayRemaps = [.. arrayRemaps],
            Custom = [.. custom],
            Skipped = [.. skipped],
        };
    });

    static void CopyField(ILGenerator il, Type t, FieldInfo f, short fromArg)
    {
        // target.f = from.f
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Ldarg, fromArg);
        il.Emit(OpCodes.Castclass, t);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Stfld, f);
    }

    static void ClearField(ILGenerator il, Type t, FieldInfo f)
    {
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

    static object? RemapObject(CloneContext context, object? value) => context.Remap(value);
}
