/*
 * Guards the border between the engine and the game by searching the engine for words of the game
 * and for references it must not have. Names come from reflection over the assembly, string
 * literals from its metadata, and comments from the source files found under the repository root;
 * all three pass through GameWordsIn, which splits text into words and looks them up in a set. The
 * other tests check the assembly and project references, and the layers and ground of an engine no
 * game has configured. The source checks need the repository on disk above the test's output
 * folder.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>The engine knows nothing of the game built on it: no names, no settings, no references.</summary>
public partial class EngineLayeringTests
{
    // Words of the game: its soldiers, sides, buildings and goods.
    static readonly HashSet<string> GameWords =
    [
        "soldier", "soldiers", "swordsman", "archer", "horseman", "spearman", "griffin", "giant", "pyromancer",
        "balista", "ballista", "coin", "coins", "rock", "rocks", "enemy", "enemies", "player", "players",
        "hero", "barrack", "barracks", "townhall", "brick", "bricks", "mount", "mounts",
    ];

    // The comments may speak of the person playing, or of a giant list: there only the unmistakable words count.
    static readonly HashSet<string> CommentWords = [.. GameWords.Except(["player", "players", "giant", "mount", "mounts"])];

    /// <summary>
    /// Runtime serves only to find the engine's assembly; the checks cover the whole assembly.
    /// </summary>
    static readonly Assembly Engine = typeof(Runtime).Assembly;

    /// <summary>
    /// Splits at capitals, digits and punctuation: "UIRoot2" gives "UI" and "Root", because the
    /// second branch gives back a capital that starts a lower-case word. Words are compared whole,
    /// so "Rocket" does not count as "rock", and plurals need entries of their own.
    /// </summary>
    [GeneratedRegex("[A-Z]?[a-z]+|[A-Z]+(?![a-z])")]
    private static partial Regex WordPattern();

    /// <summary>The game's words among the words of a name or a text (camel case split).</summary>
    static IEnumerable<string> GameWordsIn(string text, HashSet<string>? words = null) =>
        WordPattern().Matches(text).Select(m => m.Value.ToLowerInvariant()).Where((words ?? GameWords).Contains);

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file; past the
    /// drive's root Parent is null and the search ends in the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Kestrune.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheEngineNamesNoSoldierSideCoinOrRock()
    {
        // Hits are collected rather than asserted one by one, so a single failure lists them
        // together.
        var found = new List<string>();
        // DeclaredOnly reports a member at the type that declares it, not again at each type that
        // inherits it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in Engine.GetTypes())
        {
            foreach (var w in GameWordsIn(type.Name)) found.Add("type " + type.FullName + ": " + w);
            foreach (var member in type.GetMembers(all))
            {
                foreach (var w in GameWordsIn(member.Name)) found.Add(type.Name + "." + member.Name + ": " + w);
                // MethodBase covers constructors as well as methods, so the parameter names of
                // both are searched.
                if (member is not MethodBase method) continue;
                foreach (var p in method.GetParameters())
                {
                    foreach (var w in GameWordsIn(p.Name ?? "")) found.Add(type.Name + "." + member.Name + "(" + p.Name + "): " + w);
                }
            }
        }

        // Every text the engine's code holds: messages, default names, sprite names.
        using (var pe = new PEReader(File.OpenRead(Engine.Location)))
        {
            var md = pe.GetMetadataReader();
            // Offset 0 of the user string heap holds the empty entry, so the first real literal is
            // at 1; GetNextHandle returns a nil handle after the last one, which ends the loop.
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil)
            {
                string text = md.GetUserString(handle);
                foreach (var w in GameWordsIn(text)) found.Add("text \"" + text + "\": " + w);
                handle = md.GetNextHandle(handle);
            }
        }

        // And the comments of its sources.
        string engineDir = Path.Combine(RepositoryRoot(), "src", "Engine");
        foreach (var file in Directory.EnumerateFiles(engineDir, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj and bin can hold generated .cs files, which are not the
            // engine's own sources.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) ||
                file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                int c = lines[i].IndexOf("//", StringComparison.Ordinal);
                if (c < 0) continue;
                foreach (var w in GameWordsIn(lines[i][c..], CommentWords)) found.Add(Path.GetRelativePath(engineDir, file) + ":" + (i + 1) + ": " + w);
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void TheEngineReferencesNothingOfTheGame()
    {
        foreach (var r in Engine.GetReferencedAssemblies())
            Assert.True(r.Name is "netstandard" or "mscorlib" || r.Name!.StartsWith("System", StringComparison.Ordinal) || r.Name.StartsWith("Microsoft", StringComparison.Ordinal),
                "the engine references " + r.Name);
        // The compiler leaves a reference out of the assembly when no code uses it, so the project
        // file is read as well.
        var project = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Engine", "Kestrune.Engine.csproj"));
        Assert.DoesNotContain("ProjectReference", project, StringComparison.Ordinal);
        Assert.DoesNotContain("PackageReference", project, StringComparison.Ordinal);
    }

    [Fact]
    public void AFreshEngineHasGenericLayersAndGround()
    {
        // Layer names and collision flags are static and outlive a test, so they are reset before
        // the asserts, and the finally block runs even when one of them fails.
        LayerMask.ResetNames();
        Physics.ResetLayerCollisions();
        try
        {
            Assert.Equal(["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"], Enumerable.Range(0, 6).Select(LayerMask.LayerToName));
            for (int l = 6; l < LayerMask.LayerCount; l++) Assert.Equal("", LayerMask.LayerToName(l));
            for (int a = 0; a < LayerMask.LayerCount; a++)
            {
                for (int b = 0; b < LayerMask.LayerCount; b++) Assert.False(Physics.GetIgnoreLayerCollision(a, b));
            }

            // A NavSurface left at its defaults on an object at the origin gives ground of 100 by
            // 100 m.
            using var w = new TestWorld(() => new GameObject("ground").AddComponent<NavSurface>());
            var nav = w.Rt.GetSystem<NavigationWorld>();
            Assert.Equal(new System.Numerics.Vector3(-50f, 0f, -50f), nav.surfaceMin);
            Assert.Equal(new System.Numerics.Vector3(50f, 0f, 50f), nav.surfaceMax);
        }
        finally
        {
            P.Layers();
        }
    }
}
