using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The brick templates poured into plots: an empty root with the visible model as its first child.</summary>
internal static class BrickModels
{
    /// <summary>Size of a watch tower's wall block; the tower's wall slots have the same size.</summary>
    public static readonly Vector3 BlockSize = new(0.95f, 0.5f, 0.45f);

    public static GameObject Template(BrickKind kind)
    {
        var root = GameObject.CreateTemplate(kind.ToString());
        var (size, color) = kind switch
        {
            BrickKind.RedBrick => (new Vector3(0.7f, 0.34f, 0.34f), Color.Rgb(178, 84, 60)),
            BrickKind.SandBrick => (new Vector3(0.7f, 0.34f, 0.34f), Color.Rgb(222, 190, 130)),
            _ => (BlockSize, Palette.Stone),
        };
        Kit.Add(root.transform, new Part(PrimitiveMesh.Box, Vector3.Zero, size, color), "Model");
        return root;
    }

    /// <summary>One template per kind, for the plots of one scene.</summary>
    public static Dictionary<BrickKind, GameObject> All()
    {
        var d = new Dictionary<BrickKind, GameObject>();
        foreach (var k in Enum.GetValues<BrickKind>()) d[k] = Template(k);
        return d;
    }
}
