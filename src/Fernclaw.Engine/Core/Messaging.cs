/*
 * Calls instance methods on behaviours by name through delegates compiled from expression trees.
 * Deliver walks a game object's components, asks Find for the Target of each live behaviour's
 * runtime type, and passes it to Invoke, which picks a delegate and fits the argument with Coerce.
 * Find fills a static cache through Build; a null entry records that a type lacks the method, so
 * misses are not searched again.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Fernclaw.Engine;

/// <summary>
/// Calls methods by their exact name (timed calls and named messages). The lookup is done once
/// per type and name and compiled into a delegate, so a repeated call costs a dictionary hit.
/// </summary>
internal static class Messaging
{
    internal sealed class Target
    {
        public Action<object>? Call0;
        public Action<object, object?>? Call1;
        public Type? ParameterType;
        /// <summary>A zero-argument method that returns a routine (started by name).</summary>
        public Func<object, System.Collections.IEnumerator?>? Routine0;
    }

    static readonly ConcurrentDictionary<(Type, string), Target?> cache = new();

    internal static Target? Find(Type type, string name) => cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    static Target? Build(Type type, string name)
    {
        MethodInfo? zero = null, one = null;
        // Going up one type at a time with DeclaredOnly also finds private methods of base
        // classes, which a single lookup on the derived type would leave out.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) zero ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
            // Overloads are not merged across levels: if a class declares Hit(int) and its base
            // Hit(), only Hit(int) is kept.
            if (zero is not null || one is not null) break; // the most derived declaration wins
        }
        if (zero is null && one is null) return null;

        var target = new Target();
        var obj = Expression.Parameter(typeof(object), "target");
        if (zero is not null)
        {
            // The void block discards any return value, so the call fits Action whatever the
            // method returns.
            var body = Expression.Block(typeof(void), Expression.Call(Expression.Convert(obj, zero.DeclaringType!), zero));
            target.Call0 = Expression.Lambda<Action<object>>(body, obj).Compile();
            if (typeof(System.Collections.IEnumerator).IsAssignableFrom(zero.ReturnType))
                target.Routine0 = Expression.Lambda<Func<object, System.Collections.IEnumerator?>>(
                    Expression.Convert(Expression.Call(Expression.Convert(obj, zero.DeclaringType!), zero), typeof(System.Collections.IEnumerator)), obj).Compile();
        }
        if (one is not null)
        {
            var arg = Expression.Parameter(typeof(object), "arg");
            var pt = one.GetParameters()[0].ParameterType;
            var body = Expression.Block(typeof(void), Expression.Call(Expression.Convert(obj, one.DeclaringType!), one, Expression.Convert(arg, pt)));
            target.Call1 = Expression.Lambda<Action<object, object?>>(body, obj, arg).Compile();
            target.ParameterType = pt;
        }
        return target;
    }

    /// <summary>Delivers to every behaviour of the object; true when at least one had the method.</summary>
    internal static bool Deliver(GameObject go, string method, object? arg)
    {
        bool received = false;
        var list = go.components;
        int n = list.Count;
        // The count taken up front keeps components added by a receiver out of this delivery; the
        // second test guards against the list shrinking meanwhile.
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.destroyed) continue;
            var t = Find(b.GetType(), method);
            if (t is null) continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            try
            {
                Invoke(t, b, arg);
            }
            catch (Exception e)
            {
                go.World.Log.Exception(e, $"message '{method}' on '{go.Name}'");
            }
        }
        return received;
    }

    static void Invoke(Target t, object target, object? arg)
    {
        // With both overloads, an argument of 5 goes to Call1 and null goes to Call0. With only
        // Call0, the argument is dropped.
        if (t.Call1 is not null && (arg is not null || t.Call0 is null))
        {
            t.Call1(target, Coerce(arg, t.ParameterType!));
            return;
        }
        t.Call0!(target);
    }

    /// <summary>Makes a message argument fit the receiver's parameter: null becomes the default, numbers convert.</summary>
    static object? Coerce(object? arg, Type pt)
    {
        if (arg is null) return pt.IsValueType ? Activator.CreateInstance(pt) : null;
        if (pt.IsInstanceOfType(arg)) return arg;
        // Text "7" becomes 7 and 2.5 becomes 2 for an int parameter. Enum parameters are not
        // primitive, so an int sent to one reaches the throw below; Deliver logs that, as it does
        // a failed conversion.
        if (arg is IConvertible && (pt.IsPrimitive || pt == typeof(decimal)))
            return Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
        throw new ArgumentException($"argument of type {arg.GetType().Name} does not fit parameter {pt.Name}");
    }

    internal static void ReportNoReceiver(GameObject go, string method) =>
        go.World.Log.Error($"SendMessage '{method}' has no receiver on object '{go.Name}'");
}
