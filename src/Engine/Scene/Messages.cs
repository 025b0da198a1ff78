using System.Collections.Concurrent;

namespace Kestrune.Engine;

/// <summary>
/// Named messages to the components of an object (and its ancestors). A name is looked up once per
/// component type; after that a message costs a walk over the components and the calls themselves.
/// </summary>
internal static class Messages
{
    internal static void Send(GameObject go, string method, object? value, bool hasValue, bool upwards, SendMessageOptions options, Type? sender = null)
    {
        int id = MessageNames.Id(method);
        bool received = false;
        for (var t = go.transform; t is not null; t = upwards ? t.parent : null)
        {
            var obj = t.gameObject;
            if (obj.activeInHierarchy)
            {
                var list = obj.components;
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not Behaviour b || b.IsDestroyed) continue;
                    var target = (b.messageTable ??= TypeMessages.Of(b.GetType())).Get(id, method);
                    if (target is null) continue;
                    try
                    {
                        if (hasValue && target.OneArg is not null && (value is null ? !target.ArgIsValueType : target.Accepts(value)))
                        {
                            target.OneArg(b, value);
                            received = true;
                        }
                        else if (target.NoArg is not null)
                        {
                            target.NoArg(b);
                            received = true;
                        }
                        else if (!hasValue && target.OneArg is not null && !target.ArgIsValueType)
                        {
                            target.OneArg(b, null);
                            received = true;
                        }
                    }
                    catch (Exception e)
                    {
                        received = true;
                        Debug.LogException(e, b);
                    }
                }
            }
            if (!upwards) break;
        }
        if (!received && options == SendMessageOptions.RequireReceiver) NoReceiver(go, method, sender ?? typeof(GameObject));
    }

    /// <summary>Reports a missing receiver once per sending type and name in each runtime.</summary>
    static void NoReceiver(GameObject go, string method, Type sender)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt is not null && !rt.missingReceivers.Add((sender, method))) return;
        Debug.LogError("SendMessage " + method + " has no receiver! (sent by " + sender.Name + " on '" + go.name + "'; said once)", go);
    }
}

/// <summary>Small numbers for message names, so a type's targets sit in an array.</summary>
internal static class MessageNames
{
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static int next;

    /// <summary>Names given an id so far.</summary>
    public static int Count => Volatile.Read(ref next);

    // the names seen last, by reference: the game's names are literals
    static (string name, int id)[] recent = [];

    public static int Id(string name)
    {
        var r = recent;
        for (int i = 0; i < r.Length; i++)
        {
            if (ReferenceEquals(r[i].name, name)) return r[i].id;
        }
        int id = Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref next) - 1);
        if (r.Length < 32)
        {
            var grown = new (string, int)[r.Length + 1];
            Array.Copy(r, grown, r.Length);
            grown[^1] = (name, id);
            recent = grown;
        }
        return id;
    }
}

/// <summary>
/// The message targets of one component type, by name id. Made when the first component of the type is
/// added (at load, for a scene's types): the methods the type itself declares are looked up and bound then,
/// and any other name is known to reach nothing without a look-up, so a message met for the first time in
/// the middle of play costs no more than one met before.
/// </summary>
internal sealed class TypeMessages
{
    static readonly ConcurrentDictionary<Type, TypeMessages> All = new();
    static readonly MessageTarget Unknown = new(null, null, null);

    // ids of names first met after the type, for which its table has room before it must grow
    const int Room = 32;

    readonly Type type;
    // every method name of the type and its bases that takes no or one argument
    readonly HashSet<string> names;
    MessageTarget?[] byId;

    TypeMessages(Type type)
    {
        this.type = type;
        names = MethodCache.OneOrNoArgumentNames(type, out var own);
        var ids = new int[own.Count];
        for (int i = 0; i < own.Count; i++) ids[i] = MessageNames.Id(own[i]);
        byId = new MessageTarget?[MessageNames.Count + Room];
        for (int i = 0; i < own.Count; i++) byId[ids[i]] = MethodCache.GetMessageTarget(type, own[i]) ?? Unknown;
    }

    public static TypeMessages Of(Type type) => All.GetOrAdd(type, static t => new TypeMessages(t));

    /// <summary>The target of the name, or null when the type has no such method.</summary>
    public MessageTarget? Get(int id, string name)
    {
        var a = byId;
        if (id < a.Length)
        {
            var known = a[id];
            if (known is not null) return ReferenceEquals(known, Unknown) ? null : known;
        }
        lock (this)
        {
            var target = names.Contains(name) ? MethodCache.GetMessageTarget(type, name) : null;
            var table = byId;
            if (id >= table.Length) Array.Resize(ref table, Math.Max(id + 1 + Room, table.Length * 2));
            // a reference written in place: a reader on another thread sees the slot empty or filled, and
            // an empty one only brings it here
            table[id] = target ?? Unknown;
            byId = table;
            return target;
        }
    }
}
