using System.Text.RegularExpressions;
using RegexMatch = System.Text.RegularExpressions.Match;

namespace TugOfWar.Tests.Layers;

/// <summary>
/// The layers docs/ARCHITECTURE.md draws, read off the sources: every arrow points down. From the bottom:
/// the engine (Platform), its desktop backend, the framework (core, audio, haptics, platform), the gameplay
/// kit, the game's behaviours (game), its scenes and templates (content), the demos, the program. Only the
/// program knows the desktop backend; inside the engine, animation knows no UI type and sound no renderer.
/// </summary>
public sealed partial class LayerTests
{
    private static readonly Dictionary<string, int> s_ranks = new(StringComparer.Ordinal)
    {
        ["Platform"] = 0,
        ["Platform.Desktop"] = 1,
        ["framework"] = 2,
        ["gameplay_kit"] = 3,
        ["game"] = 4,
        ["content"] = 5,
        ["TugOfWar.Demos"] = 6,
        ["TugOfWar.Desktop"] = 7,
    };

    // Namespaces a using line can name, by the layer that holds them.
    private static readonly Dictionary<string, string> s_namespaces = new(StringComparer.Ordinal)
    {
        ["Platform.Desktop"] = "Platform.Desktop",
        ["SDL"] = "Platform.Desktop",
        ["Silk"] = "Platform.Desktop",
        ["StbTrueTypeSharp"] = "Platform.Desktop",
        ["Platform.Animation"] = "Platform/Animation",
        ["Platform.Audio"] = "Platform/Audio",
        ["Platform.Rendering"] = "Platform/Rendering",
        ["Platform.UI"] = "Platform/UI",
        ["TBCore"] = "framework",
        ["TBAudio"] = "framework",
        ["TBHaptics"] = "framework",
        ["TBUserInterface"] = "framework",
        ["TBGameplay"] = "gameplay_kit",
    };

    // Engine folders that must not know each other though both sit in the engine.
    private static readonly (string From, string To)[] s_engineApart =
    [
        ("Platform/Animation", "Platform/UI"),
        ("Platform/Audio", "Platform/Rendering"),
    ];

    /// <summary>The layer of a source file under src/, by project and, in the game, by its top folder.</summary>
    internal static string? LayerOf(string path)
    {
        string[] parts = path.Split('/');
        return parts[0] switch
        {
            "Platform" => parts.Length > 2 ? "Platform/" + parts[1] : "Platform/Core",
            "Platform.Desktop" or "TugOfWar.Demos" or "TugOfWar.Desktop" => parts[0],
            "TugOfWar" => parts.Length > 2 && parts[1] is "gameplay_kit" or "game" or "content" ? parts[1] : "framework",
            _ => null,
        };
    }

    /// <summary>Whether a file of one layer may name something of another.</summary>
    internal static bool Allowed(string from, string to)
    {
        foreach (var (apartFrom, apartTo) in s_engineApart)
        {
            if (from == apartFrom && to == apartTo)
            {
                return false;
            }
        }

        if (to == "Platform.Desktop")
        {
            return from == "TugOfWar.Desktop";
        }

        return Rank(to) <= Rank(from);
    }

    private static int Rank(string layer) => s_ranks[layer.StartsWith("Platform/", StringComparison.Ordinal) ? "Platform" : layer];

    internal static List<LayerScan.Arrow> Against(string root)
    {
        var against = new List<LayerScan.Arrow>();
        foreach (var arrow in LayerScan.Arrows(root, LayerOf, s_namespaces))
        {
            if (!Allowed(arrow.From, arrow.To))
            {
                against.Add(arrow);
            }
        }

        return against;
    }

    [Fact]
    public void No_source_names_a_layer_above_its_own()
    {
        Assert.Empty(Against(Source()));
    }

    [Fact]
    public void The_scan_finds_a_planted_backflow_of_each_kind()
    {
        string root = Path.Combine(Path.GetTempPath(), "tugofwar-layers-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "TugOfWar/game/Match.cs", "public sealed class Match { }");
            Write(root, "TugOfWar/content/Scene.cs", "public static class Scene { public static Match Build() => new(); }");
            // A comment or a text naming a type is no arrow; the kit's real use of the game's type is.
            Write(root, "TugOfWar/gameplay_kit/motion/Fit.cs", "// Scene\npublic sealed class Fit { string s = \"Scene\"; Match m; }");
            Write(root, "TugOfWar/core/Boot.cs", "using Platform.Desktop;\npublic sealed class Boot { }");
            Write(root, "Platform.Desktop/Host.cs", "namespace Platform.Desktop; public sealed class Host { }");
            Write(root, "Platform/Animation/Animator.cs", "using Platform.UI;\nnamespace Platform.Animation; public sealed class Animator { Image i; }");
            Write(root, "Platform/UI/Image.cs", "namespace Platform.UI; public sealed class Image { }");

            var found = new List<string>();
            foreach (var arrow in Against(root))
            {
                found.Add(arrow.ToString());
            }

            found.Sort(StringComparer.Ordinal);
            Assert.Equal(
                [
                    "Platform/Animation/Animator.cs: Platform/Animation -> Platform/UI (Image)",
                    "Platform/Animation/Animator.cs: Platform/Animation -> Platform/UI (using Platform.UI)",
                    "TugOfWar/core/Boot.cs: framework -> Platform.Desktop (using Platform.Desktop)",
                    "TugOfWar/gameplay_kit/motion/Fit.cs: gameplay_kit -> game (Match)",
                ],
                found);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A designer reference is read through IsAssigned, never forced with the null-forgiving !.</summary>
    [Fact]
    public void No_game_field_carries_the_null_forgiving_operator()
    {
        var forced = new List<string>();
        foreach (string project in new[] { "TugOfWar", "TugOfWar.Demos" })
        {
            string folder = Path.Combine(Source(), project);
            foreach (string file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (RegexMatch match in ForcedField().Matches(LayerScan.Code(File.ReadAllText(file))))
                {
                    forced.Add(Path.GetRelativePath(folder, file) + ": " + match.Value);
                }
            }
        }

        Assert.Empty(forced);
    }

    [GeneratedRegex(@"\bm_\w+!(?!=)")]
    private static partial Regex ForcedField();

    private static void Write(string root, string path, string code)
    {
        string file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, code);
    }

    /// <summary>The repository's src folder, found upward from the test's own folder.</summary>
    private static string Source()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "TugOfWar.slnx")))
            {
                return Path.Combine(folder.FullName, "src");
            }
        }

        throw new DirectoryNotFoundException("No TugOfWar.slnx above " + AppContext.BaseDirectory);
    }
}
