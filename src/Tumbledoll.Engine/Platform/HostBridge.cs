namespace Tumbledoll.Engine.Platform;

/// <summary>The host application the game runs in: methods called by name with text arguments.</summary>
public interface IHost
{
    /// <summary>Calls a host method; never waits for an answer. Throws when the method is unknown or fails.</summary>
    void Call(string method, string[] args);
}

/// <summary>
/// The game's side of the host: calls go out by name, answers come back as messages to a named
/// scene object's operation and are delivered on the main thread at the start of a frame.
/// </summary>
public sealed class HostBridge
{
    private readonly GameContext context;
    private readonly Queue<(string target, string operation, string? argument)> inbox = new();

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

    /// <summary>Queues a host message for a scene object's operation (thread-safe).</summary>
    public void Send(string targetObject, string operation, string? argument = null)
    {
        lock (inbox) inbox.Enqueue((targetObject, operation, argument));
    }

    /// <summary>Delivers queued messages; an unknown target or operation is logged and dropped.</summary>
    public void Deliver()
    {
        while (true)
        {
            (string target, string operation, string? argument) msg;
            lock (inbox)
            {
                if (inbox.Count == 0) return;
                msg = inbox.Dequeue();
            }
            var obj = context.Find(msg.target);
            if (obj == null) { context.Log.Write($"host message for unknown object \"{msg.target}\" dropped"); continue; }
            bool delivered = false;
            foreach (var c in obj.Components)
            {
                var m = msg.argument == null
                    ? c.GetType().GetMethod(msg.operation, Type.EmptyTypes)
                    : c.GetType().GetMethod(msg.operation, new[] { typeof(string) });
                if (m == null || !m.IsPublic) continue;
                m.Invoke(c, msg.argument == null ? null : new object[] { msg.argument });
                delivered = true;
                break;
            }
            if (!delivered) context.Log.Write($"host message \"{msg.operation}\" has no receiver on \"{msg.target}\"");
        }
    }
}
