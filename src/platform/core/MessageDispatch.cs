using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;

namespace Hatchet.Platform.Core;

/// <summary>
/// Calls methods by name on behaviours. Each (type, name) is resolved once into compiled calls and cached, so a send
/// neither reflects nor allocates: a trap's kill zone sends every physics step.
/// </summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type type, string name), Receiver[]> Cache = new();

    public static void RequireMethod(Type type, string methodName)
    {
        if (Lookup(type, methodName).Length == 0)
        {
            throw new MissingMethodException(type.Name, methodName);
        }
    }

    /// <summary>Calls the parameterless method of the name; false when the behaviour has none.</summary>
    public static bool InvokeNoArgs(Behaviour target, string methodName)
    {
        foreach (var receiver in Lookup(target.GetType(), methodName))
        {
            if (!receiver.takesArgument)
            {
                receiver.call(target, null);
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every method of the name on the behaviour that takes no argument or one the argument fits.</summary>
    public static bool Invoke(Behaviour target, string methodName, object? argument)
    {
        var called = false;
        foreach (var receiver in Lookup(target.GetType(), methodName))
        {
            if (receiver.takesArgument && !receiver.Fits(argument)) continue;
            receiver.call(target, argument);
            called = true;
        }
        return called;
    }

    private static Receiver[] Lookup(Type type, string methodName) =>
        Cache.GetOrAdd((type, methodName), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (method.Name == key.name && method.GetParameters().Length <= 1 && !found.Exists(m => m.GetBaseDefinition() == method.GetBaseDefinition()))
                    {
                        found.Add(method);
                    }
                }
            }
            return found.ConvertAll(Compile).ToArray();
        });

    /// <summary>Compiles <c>(target, argument) => ((T)target).Method((P)argument)</c>; any return value is dropped.</summary>
    private static Receiver Compile(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, method.DeclaringType!);
        var parameters = method.GetParameters();
        var parameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
        var body = parameterType == null
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(argument, parameterType));
        var call = Expression.Lambda<Action<Behaviour, object?>>(body, target, argument).Compile();
        if (parameterType == null) return new Receiver(call, null, false);
        var isInstance = Expression.Lambda<Func<object?, bool>>(Expression.TypeIs(argument, parameterType), argument).Compile();
        var acceptsNull = !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) != null;
        return new Receiver(call, isInstance, acceptsNull);
    }

    /// <summary>One compiled method; <paramref name="isInstance"/> is null when it takes no argument.</summary>
    private sealed record Receiver(Action<Behaviour, object?> call, Func<object?, bool>? isInstance, bool acceptsNull)
    {
        public bool takesArgument => isInstance != null;

        public bool Fits(object? argument) => argument == null ? acceptsNull : isInstance!(argument);
    }
}
