using System.Globalization;
using System.Text.Json.Nodes;
using Kestrune.Content;

namespace Kestrune.Support;

/// <summary>Copies of the checked-in tuning files, broken one way at a time.</summary>
public static class DataFiles
{
    /// <summary>The checked-in file of that name.</summary>
    public static string CheckedIn(string file) => Path.Combine(GameContent.DefaultDataDirectory, file);

    /// <summary>
    /// Fills <paramref name="dir"/> with the checked-in files, <paramref name="file"/> among them with
    /// <paramref name="fault"/> made in it (see <see cref="Apply"/>); gives that file's path.
    /// </summary>
    public static string WithFault(string dir, string file, string fault)
    {
        CopyCheckedIn(dir);
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn(file)))!;
        Apply(doc, fault);
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, doc.ToJsonString());
        return path;
    }

    /// <summary>Copies every checked-in tuning file into <paramref name="dir"/>, made if missing.</summary>
    public static void CopyCheckedIn(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
    }

    /// <summary>Makes one fault in a document: "delete a.b[2].c" or "a.b[2].c=&lt;json&gt;".</summary>
    public static void Apply(JsonNode doc, string fault)
    {
        bool delete = fault.StartsWith("delete ", StringComparison.Ordinal);
        string target = delete ? fault[7..] : fault[..fault.IndexOf('=', StringComparison.Ordinal)];
        var steps = new List<object>();
        foreach (var part in target.Split('.'))
        {
            int b = part.IndexOf('[', StringComparison.Ordinal);
            steps.Add(b < 0 ? part : part[..b]);
            if (b >= 0) steps.Add(int.Parse(part[(b + 1)..^1], CultureInfo.InvariantCulture));
        }
        JsonNode parent = doc;
        for (int i = 0; i < steps.Count - 1; i++) parent = steps[i] is int n ? parent[n]! : parent[(string)steps[i]]!;
        var last = steps[^1];
        if (delete)
        {
            if (last is int n) parent.AsArray().RemoveAt(n);
            else parent.AsObject().Remove((string)last);
            return;
        }
        var value = JsonNode.Parse(fault[(fault.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        if (last is int k) parent[k] = value;
        else parent[(string)last] = value;
    }
}
