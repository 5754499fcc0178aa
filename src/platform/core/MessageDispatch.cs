using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Hatchet.Platform.Core;

/// <summary>Calls methods by name on behaviours. Lookups are resolved once per type and name, then cached.</summary>
internal static class MessageDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type type, string name), MethodInfo[]> Cache = new();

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
        foreach (var method in Lookup(target.GetType(), methodName))
        {
            if (method.GetParameters().Length == 0)
            {
                method.Invoke(target, null);
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls every method of the name on the behaviour that takes no argument or one the argument fits.</summary>
    public static bool Invoke(Behaviour target, string methodName, object? argument)
    {
        var called = false;
        foreach (var method in Lookup(target.GetType(), methodName))
        {
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                method.Invoke(target, null);
                called = true;
            }
            else if (parameters.Length == 1 && Fits(parameters[0].ParameterType, argument))
            {
                method.Invoke(target, new[] { argument });
                called = true;
            }
        }
        return called;
    }

    private static bool Fits(Type parameterType, object? argument) =>
        argument == null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) != null
                         : parameterType.IsInstanceOfType(argument);

    private static MethodInfo[] Lookup(Type type, string methodName) =>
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
            return found.ToArray();
        });
}
