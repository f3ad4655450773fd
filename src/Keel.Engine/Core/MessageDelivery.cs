using System.Collections.Concurrent;
using System.Reflection;

namespace Keel.Engine;

/// <summary>
/// Delivers a message by method name to the components of a scene object, as platform
/// notices arrive. Methods are looked up once per type and name.
/// </summary>
public static class MessageDelivery
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>Sends to the named active scene object; a missing object or method is not an error.</summary>
    public static bool SendTo(string objectName, string method, object? argument)
    {
        var target = GameObject.Find(objectName);
        return target is not null && Deliver(target, method, argument);
    }

    internal static bool Deliver(GameObject target, string method, object? argument)
    {
        var delivered = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var found = Methods.GetOrAdd((component.GetType(), method), static key => FindMethod(key.Item1, key.Item2));
            if (found is null) continue;
            var parameters = found.GetParameters().Length;
            try
            {
                found.Invoke(component, parameters == 0 ? null : [argument]);
                delivered = true;
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
            }
        }
        return delivered;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (method.Name == name && method.GetParameters().Length <= 1) return method;
        return null;
    }
}
