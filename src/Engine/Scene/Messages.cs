namespace Kestrune.Engine;

/// <summary>Named messages to the components of an object (and its ancestors).</summary>
internal static class Messages
{
    internal static void Send(GameObject go, string method, object? value, bool hasValue, bool upwards, SendMessageOptions options)
    {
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
                    var target = MethodCache.GetMessageTarget(b.GetType(), method);
                    if (target is null) continue;
                    try
                    {
                        if (hasValue && target.OneArg is not null && (value is null ? !target.ArgType!.IsValueType : target.ArgType!.IsInstanceOfType(value)))
                        {
                            target.OneArg(b, value);
                            received = true;
                        }
                        else if (target.NoArg is not null)
                        {
                            target.NoArg(b);
                            received = true;
                        }
                        else if (!hasValue && target.OneArg is not null && !target.ArgType!.IsValueType)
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
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            Debug.LogError("SendMessage " + method + " has no receiver!", go);
        }
    }
}
