using System.Text.RegularExpressions;
using RegexMatch = System.Text.RegularExpressions.Match;

namespace TugOfWar.Tests.Layers;

/// <summary>
/// Reads the sources under a folder the way a reviewer would: which layer each file belongs to, which types
/// each layer declares, and which other layers' types and namespaces each file names (comments and texts
/// left out). An arrow is one file naming something of another layer.
/// </summary>
internal static partial class LayerScan
{
    public readonly record struct Arrow(string File, string From, string To, string Name)
    {
        public override string ToString() => $"{File}: {From} -> {To} ({Name})";
    }

    /// <summary>Every arrow between layers in the sources under root; layerOf names a file's layer (null: not scanned).</summary>
    public static List<Arrow> Arrows(string root, Func<string, string?> layerOf, IReadOnlyDictionary<string, string> namespaceLayers)
    {
        var sources = new List<(string Path, string Layer, string Code)>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (path.Contains("/obj/", StringComparison.Ordinal) || path.Contains("/bin/", StringComparison.Ordinal) || layerOf(path) is not { } layer)
            {
                continue;
            }

            sources.Add((path, layer, Code(File.ReadAllText(file))));
        }

        // Between projects the compiler holds the arrows (and using lines show them); inside a project a type
        // name declared in one layer only is that layer's, and a name two layers declare says nothing.
        var owners = new Dictionary<(string Project, string Name), string?>();
        foreach (var (path, layer, code) in sources)
        {
            foreach (RegexMatch declaration in Declaration().Matches(code))
            {
                var key = (ProjectOf(path), declaration.Groups["name"].Value);
                owners[key] = owners.TryGetValue(key, out var owner) && owner != layer ? null : layer;
            }
        }

        var arrows = new List<Arrow>();
        foreach (var (path, layer, code) in sources)
        {
            var seen = new HashSet<(string, string)>();
            foreach (RegexMatch use in Using().Matches(code))
            {
                string space = use.Groups["space"].Value;
                foreach (var (prefix, owner) in namespaceLayers)
                {
                    if ((space == prefix || space.StartsWith(prefix + ".", StringComparison.Ordinal)) && owner != layer && seen.Add((owner, space)))
                    {
                        arrows.Add(new Arrow(path, layer, owner, "using " + space));
                    }
                }
            }

            foreach (RegexMatch word in Word().Matches(code))
            {
                // A member after a dot (string.Format) is not a type of ours.
                bool member = word.Index > 0 && code[word.Index - 1] == '.';
                if (!member && owners.TryGetValue((ProjectOf(path), word.Value), out var owner) && owner is not null && owner != layer && seen.Add((owner, word.Value)))
                {
                    arrows.Add(new Arrow(path, layer, owner, word.Value));
                }
            }
        }

        return arrows;
    }

    private static string ProjectOf(string path) => path[..Math.Max(0, path.IndexOf('/', StringComparison.Ordinal))];

    /// <summary>The code without its comments and the contents of its texts and characters.</summary>
    public static string Code(string source)
    {
        string code = BlockComment().Replace(source, " ");
        code = RawText().Replace(code, "\"\"");
        code = VerbatimText().Replace(code, "\"\"");
        // Characters first: a quote character ('"') would otherwise open a text.
        code = Character().Replace(code, "' '");
        code = Text().Replace(code, "\"\"");
        return LineComment().Replace(code, "");
    }

    [GeneratedRegex(@"/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex BlockComment();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex("\"\"\".*?\"\"\"", RegexOptions.Singleline)]
    private static partial Regex RawText();

    [GeneratedRegex("@\"(?:[^\"]|\"\")*\"")]
    private static partial Regex VerbatimText();

    [GeneratedRegex("\"(?:\\\\.|[^\"\\\\\\n])*\"")]
    private static partial Regex Text();

    [GeneratedRegex(@"'(?:\\.|[^'\\\n])'")]
    private static partial Regex Character();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\]?,. ]+?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?<space>[A-Za-z_][\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex Using();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex Word();
}
