using System.Text.Json;
using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>An analytics SDK that writes down every event with its parameters as the game gave them.</summary>
public sealed class AnalyticsRecorder : IAnalyticsSdk
{
    public readonly List<(string name, string json)> Events = new();
    public readonly List<AdRevenue> Revenues = new();

    public int Activations { get; private set; }

    public int Flushes { get; private set; }

    public bool Activate()
    {
        Activations++;
        return true;
    }

    public void LogEvent(string name, string parametersJson) => Events.Add((name, parametersJson));

    public void Flush() => Flushes++;

    public void LogRevenue(AdRevenue revenue) => Revenues.Add(revenue);

    public string[] Names => Events.Select(e => e.name).ToArray();

    /// <summary>The events of that name, each as its parameters (key and value as text, in order).</summary>
    public List<(string key, string value)[]> Of(string name) =>
        Events.Where(e => e.name == name).Select(e => Params(e.json)).ToList();

    public (string key, string value)[] Last(string name) => Of(name).Last();

    public static (string key, string value)[] Params(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText())).ToArray();
    }

    public void Clear() => Events.Clear();
}

/// <summary>The platform's opener of web addresses, writing down what it is handed (and opening nothing).</summary>
public sealed class UrlOpenerRecorder : IUrlOpener
{
    public readonly List<string> Opened = new();

    public void Open(string url) => Opened.Add(url);
}
