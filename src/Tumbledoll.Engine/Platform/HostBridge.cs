using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Platform;

/// <summary>The host application the game runs in: methods called by name with text arguments.</summary>
public interface IHost
{
    /// <summary>Calls a host method; never waits for an answer. Throws when the method is unknown or fails.</summary>
    void Call(string method, string[] args);
}

/// <summary>
/// The game's side of the host: calls go out by name, answers come back as messages to a named
/// scene object's operation and are delivered on the main thread at the start of a frame. A
/// message reaches only a component registered as a receiver (<see cref="Listen"/>), and only an
/// operation of it marked <see cref="HostCallbackAttribute"/>: a host cannot call anything else.
/// </summary>
public sealed class HostBridge
{
    private readonly GameContext context;
    private readonly Queue<(string target, string operation, string? argument)> inbox = new();
    private readonly List<Component> receivers = new();
    // Messages are rare and every tick asks: the count lets an empty inbox answer without the lock.
    private int queued;

    public HostBridge(GameContext context, IHost? host)
    {
        this.context = context;
        Host = host;
    }

    public IHost? Host { get; set; }

    /// <summary>Calls a host method. Without a host, or when the host fails, this throws.</summary>
    public void Call(string method, params string[] args)
    {
        if (Host == null) throw new InvalidOperationException($"No host to call \"{method}\".");
        Host.Call(method, args);
    }

    /// <summary>Lets host messages addressed to the receiver's scene object reach its marked operations, until it is destroyed.</summary>
    public void Listen(Component receiver)
    {
        receivers.RemoveAll(r => r.IsDestroyed);
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
    }

    /// <summary>Queues a host message for a scene object's operation (thread-safe).</summary>
    public void Send(string targetObject, string operation, string? argument = null)
    {
        lock (inbox)
        {
            inbox.Enqueue((targetObject, operation, argument));
            Volatile.Write(ref queued, inbox.Count);
        }
    }

    /// <summary>Delivers queued messages; one without a registered receiver and a marked operation is logged and dropped.</summary>
    public void Deliver()
    {
        while (true)
        {
            if (Volatile.Read(ref queued) == 0) return;
            (string target, string operation, string? argument) msg;
            lock (inbox)
            {
                if (inbox.Count == 0) { queued = 0; return; }
                msg = inbox.Dequeue();
                Volatile.Write(ref queued, inbox.Count);
            }
            receivers.RemoveAll(r => r.IsDestroyed);
            bool addressed = false, delivered = false;
            foreach (var c in receivers.ToArray())
            {
                if (c.IsDestroyed || c.SceneObject.Name != msg.target || !c.SceneObject.ActiveInHierarchy) continue;
                addressed = true;
                var m = c.GetType().GetMethod(msg.operation, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance,
                    msg.argument == null ? Type.EmptyTypes : new[] { typeof(string) });
                if (m == null || !m.IsDefined(typeof(HostCallbackAttribute), inherit: false)) continue;
                m.Invoke(c, msg.argument == null ? null : new object[] { msg.argument });
                delivered = true;
                break;
            }
            if (!addressed) context.Log.Write($"host message for unknown object \"{msg.target}\" dropped");
            else if (!delivered) context.Log.Write($"host message \"{msg.operation}\" has no receiver on \"{msg.target}\"; dropped");
        }
    }
}
