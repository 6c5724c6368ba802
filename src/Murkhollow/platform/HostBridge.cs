using System.Collections.Concurrent;
using System.Reflection;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The platform bridge could not give what was asked (no host activity class, no such method).</summary>
public sealed class HostBridgeException : Exception
{
    public HostBridgeException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// The game's side of the device host: static methods of host classes and native plug-in entry points, both
/// called by name, and the host's answers, which are messages to a named scene object's method. Answers may be
/// posted from any thread; they are queued and delivered on the main thread at the start of a frame by
/// <see cref="HostMessageSystem"/>, never straight into game code.
/// </summary>
public static class HostBridge
{
    /// <summary>The class of the host activity the game's channel calls go to.</summary>
    public const string DefaultActivityClass = "murkhollow.host.GameActivity";

    private static readonly Dictionary<string, Func<object[], object>> __statics = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object[], object>> __natives = new(StringComparer.Ordinal);
    private static readonly ConcurrentQueue<(string Target, string Method, string Payload)> __messages = new();

    /// <summary>The host activity class name (a platform setting).</summary>
    public static string ActivityClassName { get; set; } = DefaultActivityClass;

    /// <summary>Answers waiting for the next frame.</summary>
    public static int PendingMessages => __messages.Count;

    /// <summary>Makes a static host method callable (the host side does this).</summary>
    public static void RegisterStatic(string className, string method, Func<object[], object> body) =>
        __statics[className + "#" + method] = body;

    /// <summary>Makes a native plug-in entry point callable (the host side does this).</summary>
    public static void RegisterNative(string entry, Func<object[], object> body) => __natives[entry] = body;

    public static void UnregisterNative(string entry) => __natives.Remove(entry);

    /// <summary>Forgets every host method, entry point and queued answer.</summary>
    public static void Reset()
    {
        __statics.Clear();
        __natives.Clear();
        __messages.Clear();
    }

    /// <summary>A handle to a host class; throws when the host has no method of that class at all.</summary>
    public static HostClass GetClass(string className)
    {
        string prefix = className + "#";
        foreach (var key in __statics.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return new HostClass(className);
            }
        }

        throw new HostBridgeException("class " + className + " not found");
    }

    internal static object CallStatic(string className, string method, object[] args)
    {
        if (!__statics.TryGetValue(className + "#" + method, out var body))
        {
            throw new HostBridgeException("method " + method + " not found in " + className);
        }

        return body(args ?? []);
    }

    /// <summary>True when the plug-in has this entry point.</summary>
    public static bool HasNative(string entry) => __natives.ContainsKey(entry);

    /// <summary>Calls a plug-in entry point; throws when it is absent.</summary>
    public static object CallNative(string entry, params object[] args)
    {
        if (!__natives.TryGetValue(entry, out var body))
        {
            throw new HostBridgeException("entry point " + entry + " not found");
        }

        return body(args ?? []);
    }

    /// <summary>Queues an answer for the method <paramref name="method"/> of the scene object <paramref name="target"/>.</summary>
    public static void SendMessage(string target, string method, string payload) =>
        __messages.Enqueue((target, method, payload));

    /// <summary>Delivers the queued answers, in order; answers posted while delivering wait for the next frame.</summary>
    public static void DeliverMessages()
    {
        int count = __messages.Count;
        for (int i = 0; i < count && __messages.TryDequeue(out var m); i++)
        {
            Deliver(m.Target, m.Method, m.Payload);
        }
    }

    private static void Deliver(string target, string method, string payload)
    {
        var go = GameObject.Find(target);
        if (go == null)
        {
            Log.Warn("no scene object {0} for the host's {1}", target, method);
            return;
        }

        foreach (var component in go.Components)
        {
            var m = FindReceiver(component.GetType(), method);
            if (m == null)
            {
                continue;
            }

            try
            {
                m.Invoke(component, m.GetParameters().Length == 1 ? [payload] : []);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                EngineConsole.LogException(ex.InnerException);
            }

            return;
        }

        Log.Warn("scene object {0} has no receiver {1}", target, method);
    }

    private static MethodInfo FindReceiver(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
                {
                    return m;
                }
            }
        }

        return null;
    }
}

/// <summary>A handle to one host class: its static methods by name.</summary>
public sealed class HostClass
{
    public HostClass(string name) => Name = name;

    public string Name { get; }

    public void CallStatic(string method, params object[] args) => HostBridge.CallStatic(Name, method, args);

    public T CallStatic<T>(string method, params object[] args) => (T)HostBridge.CallStatic(Name, method, args);
}

/// <summary>Hands the host's queued answers to the scene at the start of every frame, on the main thread.</summary>
public sealed class HostMessageSystem : IEngineSystem
{
    public int Order => -100;

    /// <summary>Adds the system to the runtime unless it is there already.</summary>
    public static void Ensure(EngineRuntime runtime)
    {
        if (runtime.GetSystem<HostMessageSystem>() == null)
        {
            runtime.AddSystem(new HostMessageSystem());
        }
    }

    public void PreUpdate(EngineRuntime runtime)
    {
        DesktopHost.Current?.Tick(runtime.Time.UnscaledDeltaTime);
        HostBridge.DeliverMessages();
    }

    public void PostUpdate(EngineRuntime runtime)
    {
    }
}
